using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Torvik.Platform;
using Torvik.Platform.Audio;

namespace Torvik.Desktop.Audio;

/// <summary>
/// Plays the world's <see cref="AudioMixer"/> through the sound device: 44.1 kHz stereo floats
/// on a raylib audio stream. The game thread mixes in <see cref="Update"/> into a short queue that
/// the audio thread drains; the queue is kept a few 1024-frame blocks deep (about 50–70 ms).
/// The stream pulls through a callback because raylib rounds a pushed stream's blocks up to
/// the device period (1440 frames on a 48 kHz ALSA device here) and pads short writes with
/// silence. With no device the game runs silent, says so once in the log and never throws.
/// One instance at a time: raylib has one audio device per process.
/// </summary>
public sealed class DesktopAudio : IDisposable
{
    public const int SampleRate = 44100;
    public const int BlockFrames = 1024;

    // raylib's pan law plays a centred stream at this level; the stream volume makes up for it.
    private const float CentredStreamLevel = 0.6875f;
    private const int QueueCapacity = 16384;

    private static AudioRing? s_ring;
    private static bool s_open;

    private readonly AudioMixer _mixer;
    private readonly float[] _block = new float[BlockFrames * 2];
    private readonly AudioRing _ring = new(QueueCapacity);
    private AudioStream _stream;
    private bool _ownsDevice, _ownsStream, _disposed;

    /// <summary>How opening the sound device went.</summary>
    public enum Device { Open, None, NoLibrary }

    /// <summary>
    /// Opens the sound device on a worker (it needs no window), so the window opening meanwhile
    /// does not wait for it; hand the result to the constructor. The device's own messages reach
    /// the log through <see cref="Window.RaylibLog"/>'s queue.
    /// </summary>
    public static Task<(Device Result, string? Why)> OpenDevice() => Task.Run(TryOpenDevice);

    private static (Device, string?) TryOpenDevice()
    {
        try
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady() ? (Device.Open, null) : (Device.None, null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return (Device.NoLibrary, e.GetType().Name);
        }
    }

    public DesktopAudio(GameWorld world) : this(world, null) { }

    /// <param name="world">The world whose mixer is played.</param>
    /// <param name="opening">The device <see cref="OpenDevice"/> opened ahead (while no other instance holds it); null opens it here.</param>
    internal DesktopAudio(GameWorld world, Task<(Device Result, string? Why)>? opening)
    {
        ArgumentNullException.ThrowIfNull(world);
        _mixer = AudioMixer.Of(world);
        if (s_open)
        {
            world.Log.Warn("Audio: the sound device is already in use; this world runs silent.");
            return;
        }
        var (device, why) = opening?.GetAwaiter().GetResult() ?? TryOpenDevice();
        if (device == Device.NoLibrary)
        {
            world.Log.Warn($"Audio: the sound library could not be loaded ({why}); the game runs silent.");
            return;
        }
        if (device == Device.None)
        {
            world.Log.Warn("Audio: no sound device could be opened; the game runs silent.");
            return;
        }
        _ownsDevice = true;
        try
        {
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                world.Log.Warn("Audio: the sound device refused a stereo stream; the game runs silent.");
                Raylib.CloseAudioDevice();
                _ownsDevice = false;
                return;
            }
            _ownsStream = true;
            s_open = true;
            Volatile.Write(ref s_ring, _ring);
            unsafe { Raylib.SetAudioStreamCallback(_stream, &OnAudioRequest); }
            Raylib.SetAudioStreamVolume(_stream, 1f / CentredStreamLevel);
            Fill();
            Raylib.PlayAudioStream(_stream);
            isAvailable = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            world.Log.Warn($"Audio: the sound library could not be loaded ({e.GetType().Name}); the game runs silent.");
        }
    }

    /// <summary>True when sound reaches a device.</summary>
    public bool isAvailable { get; }

    /// <summary>Frames the device had to play as silence because the game fell behind.</summary>
    public long missedFrames => _ring.missedFrames;

    /// <summary>Call once a frame after drawing: tops up the queue from the mixer.</summary>
    public void Update()
    {
        if (isAvailable && !_disposed) Fill();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_ownsStream)
        {
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Volatile.Write(ref s_ring, null);
            s_open = false;
        }
        if (_ownsDevice) Raylib.CloseAudioDevice();
    }

    private void Fill()
    {
        // Deep enough that one device period plus a frame's wait never runs it dry.
        int target = Math.Clamp(_ring.largestRequest + BlockFrames + BlockFrames / 2, 2 * BlockFrames, QueueCapacity - BlockFrames);
        int budget = target;
        while (budget > 0)
        {
            int want = Math.Min(Math.Min(target - _ring.queued, BlockFrames), budget);
            if (want <= 0) break;
            int n = _mixer.Mix(_block, want, SampleRate);
            _ring.Write(_block.AsSpan(0, n * 2));
            budget -= n;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnAudioRequest(void* buffer, uint frames)
    {
        if (buffer == null || frames == 0 || frames > 1 << 20) return;
        var output = new Span<float>(buffer, (int)frames * 2);
        var ring = Volatile.Read(ref s_ring);
        if (ring == null) output.Clear();
        else ring.Read(output);
    }
}
