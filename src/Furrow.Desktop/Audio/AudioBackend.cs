using Raylib_cs;

namespace Furrow.Desktop.Audio;

/// <summary>
/// Plays the engine's audio through raylib when a sound device exists; with none, every call is a silent no-op.
/// </summary>
internal sealed class AudioBackend : IDisposable
{
    private bool _started;

    public bool Ready => _started && Raylib.IsAudioDeviceReady();

    public void Init()
    {
        try
        {
            Raylib.InitAudioDevice();
            _started = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _started = false;
        }
        Engine.Debug.Log(_started ? "Audio device ready" : "No audio device: sound is off");
    }

    public void Update()
    {
        if (!Ready) return;
    }

    public void Dispose()
    {
        if (!_started) return;
        _started = false;
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
