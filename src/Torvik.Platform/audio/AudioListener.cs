namespace Torvik.Platform.Audio;

/// <summary>
/// The ears: sources are placed relative to this object's position and axes. The host may pick
/// one (<see cref="AudioMixer.listener"/>, the current camera's); otherwise the active listener
/// created last is used.
/// </summary>
public sealed class AudioListener : Behaviour
{
    [NonSerialized] private AudioMixer? _mixer;

    protected internal override void OnAttached()
    {
        _mixer = AudioMixer.Of(world);
        _mixer.Register(this);
    }

    protected internal override void OnDetached() => _mixer?.Unregister(this);
}
