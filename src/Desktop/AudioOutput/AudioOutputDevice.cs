using Raylib_cs;
using Searchlight.Engine;

namespace Searchlight.Desktop.AudioOutput;

/// <summary>The sound device, when the machine has one; without one the game runs silently.</summary>
internal sealed class AudioOutputDevice : IDisposable
{
    private AudioOutputDevice(bool ready) => IsReady = ready;

    public bool IsReady { get; }

    public static AudioOutputDevice Open(EngineLog log)
    {
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        log.Info(ready ? "Sound: output device opened." : "Sound: no output device; running silently.");
        return new AudioOutputDevice(ready);
    }

    public void Dispose()
    {
        if (IsReady)
        {
            Raylib.CloseAudioDevice();
        }
    }
}
