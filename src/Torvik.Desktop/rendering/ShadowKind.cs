namespace Torvik.Desktop.Rendering;

/// <summary>The contact shadows under bodies and props.</summary>
internal enum ShadowKind
{
    None,

    /// <summary>A flat dark disc with a hard edge: no per-pixel work beyond blending.</summary>
    Blob,

    /// <summary>A dark disc fading out toward its edge.</summary>
    Soft,
}
