using Raylib_cs;

namespace Hush.Engine.RaylibBackend.Audio;

/// <summary>
/// Plays the world's voices through raylib: our <see cref="VoiceMixer"/> renders them into one
/// stereo stream that raylib sends to the sound card. (raylib's own sounds cannot start part-way
/// through or seek, which the model's voices do; mixing ourselves also gives exact gain, pan and
/// pitch.) Without a sound device there is one warning and nothing else: the game runs silently.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    public const int SampleRate = 44100;

    /// <summary>Sample frames per stream buffer: about 23 ms; raylib keeps two in flight.</summary>
    public const int BufferFrames = 1024;

    private readonly float[] _buffer = new float[BufferFrames * 2];
    private readonly VoiceMixer _mixer = new(SampleRate);
    private AudioStream _stream;
    private bool _open;

    private AudioOutput()
    {
    }

    internal VoiceMixer Mixer => _mixer;

    /// <summary>Opens the sound device, or gives null after one warning when there is none.</summary>
    public static AudioOutput? TryOpen()
    {
        AlsaQuiet.Apply();
        using (RaylibLog.Quiet())
        {
            Raylib.InitAudioDevice();
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("Audio: no sound device could be opened; the game runs silently");
            return null;
        }

        var output = new AudioOutput();
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        output._stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Raylib.PlayAudioStream(output._stream);
        output._open = true;
        return output;
    }

    /// <summary>Takes the voices as this frame left them and refills whatever stream buffers have been played.</summary>
    public void Update(World world)
    {
        if (!_open)
        {
            return;
        }

        var system = world.FindSystem<AudioSystem>();
        if (system is not null)
        {
            _mixer.Sync(system);
        }

        while (Raylib.IsAudioStreamProcessed(_stream))
        {
            _mixer.Mix(_buffer);
            fixed (float* p = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, p, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _open = false;
    }
}
