namespace Torvik.Desktop.Rendering;

/// <summary>How much work the procedural surface patterns get per pixel.</summary>
internal enum PatternDetail
{
    /// <summary>No patterns: each surface shows the even mix of its two colours.</summary>
    None = 0,

    /// <summary>Noise with one octave (its coarse blobs, not its grain); the other patterns as they are.</summary>
    Simple = 1,

    Full = 2,
}
