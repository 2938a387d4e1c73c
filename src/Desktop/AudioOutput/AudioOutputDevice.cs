using Raylib_cs;
using Searchlight.Engine;

namespace Searchlight.Desktop.AudioOutput;

/// <summary>
/// The sound device, when the machine has one, playing the world's mix through a 44.1 kHz stereo stream fed
/// from the main thread each frame; without a device the game runs silently and <see cref="Update"/> does nothing.
/// </summary>
internal sealed unsafe class AudioOutputDevice : IDisposable
{
    /// <summary>Frames per block the stream asks for: about 46 ms, what one late frame can cover.</summary>
    public const int BlockFrames = 2048;

    private readonly MixPump? m_pump;
    private readonly AudioStream m_stream;
    private readonly float[] m_block = new float[BlockFrames * MixPump.Channels];

    private AudioOutputDevice(World world, bool ready)
    {
        IsReady = ready;
        if (!ready)
        {
            return;
        }
        var ring = new SampleRing(BlockFrames * 4, MixPump.Channels);
        // A block of silence first, so the first blocks the device asks for are never short.
        ring.Write(new float[BlockFrames * MixPump.Channels]);
        m_pump = new MixPump(ring, new WorldMix(world).MixInto);
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        m_stream = Raylib.LoadAudioStream(MixPump.SampleRate, 32, MixPump.Channels);
        Raylib.PlayAudioStream(m_stream);
    }

    public bool IsReady { get; }

    public static AudioOutputDevice Open(World world)
    {
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        bool ready = Raylib.IsAudioDeviceReady();
        world.Log.Info(ready ? "Sound: output device opened; streaming the mix at 44100 Hz stereo." : "Sound: no output device; running silently.");
        return new AudioOutputDevice(world, ready);
    }

    /// <summary>
    /// Renders this frame's sound and hands the device every block it has finished with. Call after the frame, with the
    /// world current and the time its voices advanced by (the clamped real frame time), so sound is neither skipped nor repeated.
    /// </summary>
    public void Update(double realDeltaSeconds)
    {
        if (m_pump == null)
        {
            return;
        }
        m_pump.Pump(realDeltaSeconds);
        while (Raylib.IsAudioStreamProcessed(m_stream))
        {
            int read = m_pump.Ring.Read(m_block);
            Array.Clear(m_block, read * MixPump.Channels, m_block.Length - read * MixPump.Channels);
            fixed (float* data = m_block)
            {
                Raylib.UpdateAudioStream(m_stream, data, BlockFrames);
            }
        }
    }

    public void Dispose()
    {
        if (IsReady)
        {
            Raylib.UnloadAudioStream(m_stream);
            Raylib.CloseAudioDevice();
        }
    }
}
