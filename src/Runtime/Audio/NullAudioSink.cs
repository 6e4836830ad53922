using System.Diagnostics;

namespace Runtime.Audio;

/// <summary>
/// Stands in for a sound card: a background thread renders the mixer block by block at the pace of the wall
/// clock and drops the result, so the audio clock, scheduled starts and source states behave as with a device.
/// This is device emulation, so it paces itself with a stopwatch and sleeps; nothing in game logic may.
/// </summary>
internal sealed class NullAudioSink : IAudioOutput
{
    private const int BlockFrames = 512;

    private readonly AudioMixer _mixer;
    private readonly Thread _thread;
    private readonly ManualResetEventSlim _stop = new(false);

    public NullAudioSink(AudioMixer mixer)
    {
        _mixer = mixer;
        _thread = new Thread(Run) { IsBackground = true, Name = "Audio null sink", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    public AudioBackendKind Kind => AudioBackendKind.NullSink;

    private void Run()
    {
        var buffer = new float[BlockFrames * 2];
        var clock = Stopwatch.StartNew();
        long rendered = 0;
        int rate = _mixer.SampleRate;
        double blockMs = 1000.0 * BlockFrames / rate;
        while (!_stop.IsSet)
        {
            long due = (long)(clock.Elapsed.TotalSeconds * rate);
            // After a stall (debugger, suspended VM) skip ahead instead of racing through seconds of audio.
            if (due - rendered > rate / 2) rendered = due - BlockFrames;
            while (rendered < due)
            {
                _mixer.Render(buffer);
                rendered += BlockFrames;
            }
            _stop.Wait(TimeSpan.FromMilliseconds(blockMs / 2));
        }
    }

    public void Dispose()
    {
        _stop.Set();
        _thread.Join();
        _stop.Dispose();
    }
}
