/*
 * Renders the mix in blocks: each block drains queued commands, renders the sources into group
 * buffers, sums the groups from last to first into the output, and then moves the clock. Voices
 * live in one fixed pool; a slot chains its own through Next indices ending at -1, and unused
 * indices wait on a stack. Slots, voices and the free stack are changed here without a lock, so
 * one thread must do the rendering. Other threads reach this code through the command queue and
 * volatile fields, and get state back through Publish.
 */
using Runtime.Logging;
namespace Runtime.Audio;

// The audio-thread half of the mixer: command intake, voice mixing, group summing, clock and state publishing.
public sealed partial class AudioMixer
{
    /// <summary>Frames kept per source for <see cref="AudioSource.GetOutputData"/>.</summary>
    internal const int TapFrames = 4096;

    private readonly Voice[] _voices;
    /// <summary>
    /// A stack of unused _voices indices; only the first _freeVoiceCount entries are valid.
    /// </summary>
    private readonly int[] _freeVoices;
    private int _freeVoiceCount;
    /// <summary>
    /// Stereo work space for one source at a time, so it must hold MaxBlockFrames * 2 floats.
    /// </summary>
    private readonly float[] _scratch;
    /// <summary>
    /// Raised by the catch blocks and cleared in Render, so several faults in one call give one log
    /// line.
    /// </summary>
    private volatile bool _filterFaulted;

    /// <summary>
    /// Renders the next frames of the mix, left/right interleaved, into <paramref name="interleavedStereo"/>
    /// (overwritten, not added to) and advances the audio clock by as many frames. Audio thread; one caller at a
    /// time; allocates nothing. Commands queued before the call take effect at its first frame.
    /// </summary>
    public void Render(Span<float> interleavedStereo)
    {
        int frames = interleavedStereo.Length / 2;
        int offset = 0;
        while (offset < frames)
        {
            // Group and scratch buffers hold one block, so longer requests are split; commands
            // that arrive meanwhile are picked up by the next block.
            int n = Math.Min(MaxBlockFrames, frames - offset);
            RenderBlock(interleavedStereo.Slice(offset * 2, n * 2), n);
            offset += n;
        }
        if (_filterFaulted)
        {
            _filterFaulted = false;
            Log.Error("[AudioMixer] A source filter or group effect threw on the audio thread and was removed");
        }
    }

    private void RenderBlock(Span<float> output, int n)
    {
        // The clock moves only at the end of the block, so commands, filters and scheduled starts
        // all work from the same first frame.
        long blockStart = _dspFrame;
        DrainCommands(blockStart);
        var groups = Volatile.Read(ref _groups);
        int len = n * 2;
        // Sources, sends and child groups add into these buffers, so the last block's signal must
        // go first.
        foreach (var g in groups) g.Buffer.AsSpan(0, len).Clear();

        for (int s = 0; s < _slots.Length; s++)
        {
            var slot = _slots[s];
            // A slot with callbacks is rendered even without voices, so the callbacks can make
            // sound out of silence.
            if (slot.FirstVoice >= 0 || Volatile.Read(ref slot.Callbacks) is not null) RenderSource(slot, n, blockStart, groups);
            if (slot.Dirty) Publish(slot);
        }

        // Children come after their parents in the array, so walking backwards sums every child into its
        // parent before the parent itself is processed.
        for (int i = groups.Length - 1; i >= 0; i--)
        {
            var g = groups[i];
            var buffer = g.Buffer.AsSpan(0, len);
            if (g.Effect is { } effect)
            {
                try
                {
                    effect.Process(buffer, blockStart);
                }
                catch (Exception)
                {
                    // The buffer keeps whatever the effect wrote before it threw; only later
                    // blocks go without it.
                    g.RemoveFaultedEffect(effect);
                    _filterFaulted = true;
                }
            }
            float lowPass = g.LowPassCutoff;
            if (lowPass < AudioMixerGroup.LowPassOpen)
            {
                // Configured again in each block so that changes of cutoff and resonance are
                // picked up.
                g.LowPassFilter.Configure(highPass: false, lowPass, SampleRate, g.LowPassResonance);
                g.LowPassFilter.Process(buffer);
            }
            else if (g.LowPassFilter.IsConfigured) g.LowPassFilter.Reset();
            float highPass = g.HighPassCutoff;
            if (highPass > AudioMixerGroup.HighPassOpen)
            {
                g.HighPassFilter.Configure(highPass: true, highPass, SampleRate, g.HighPassResonance);
                g.HighPassFilter.Process(buffer);
            }
            else if (g.HighPassFilter.IsConfigured) g.HighPassFilter.Reset();

            // Read once, so the sends and the mix into the parent ramp towards the same group
            // gain.
            float target = g.TargetGain;
            foreach (var send in g.Sends)
            {
                // Sends follow the group's own gain: a send of 0.5 from a group at 0.8 ends the
                // block at 0.4.
                float to = send.Gain * target;
                // Skipped only when silent at both ends; a send falling from 0.4 to 0 still gets
                // its ramp down.
                if (send.CurrentGain == 0f && to == 0f) continue;
                // The target must come before this group in the array; a later one has already
                // been summed and would not pass this signal on.
                MixRamped(buffer, send.Target.Buffer.AsSpan(0, len), send.CurrentGain, to, send.CurrentGain, to, n, add: true);
                send.CurrentGain = to;
            }
            // The parentless group overwrites the output instead of adding to it, so the array
            // must hold only one.
            if (g.Parent is null) MixRamped(buffer, output, g.CurrentGain, target, g.CurrentGain, target, n, add: false);
            else MixRamped(buffer, g.Parent.Buffer.AsSpan(0, len), g.CurrentGain, target, g.CurrentGain, target, n, add: true);
            g.CurrentGain = target;
        }
        Volatile.Write(ref _dspFrame, blockStart + n);
    }

    /// <summary>
    /// Takes one source through its voices, filter, tap, gain and callbacks into its group. The
    /// order matters: the filter and the tap get the signal before volume and pan, the callbacks
    /// after.
    /// </summary>
    private void RenderSource(SourceSlot slot, int n, long blockStart, AudioMixerGroup[] groups)
    {
        // Set ahead of the pause check so that a paused source still publishes its state.
        slot.Dirty = true;
        if (slot.Paused) return;
        var scratch = _scratch.AsSpan(0, n * 2);
        scratch.Clear();
        float pitch = Volatile.Read(ref slot.Pitch);
        bool loop = slot.Loop;

        int prev = -1;
        int v = slot.FirstVoice;
        while (v >= 0)
        {
            ref Voice voice = ref _voices[v];
            // Read before the voice can be freed: FreeVoice zeroes it, and a Next of 0 would point
            // at a real voice.
            int next = voice.Next;
            // Only the main voice loops; one-shots on a looping source still end.
            if (MixVoice(ref voice, scratch, n, blockStart, pitch, loop && voice.IsMain))
            {
                if (prev < 0) slot.FirstVoice = next;
                else _voices[prev].Next = next;
                if (slot.MainVoice == v) slot.MainVoice = -1;
                FreeVoice(v);
            }
            else prev = v;
            v = next;
        }

        if (slot.Filter is { } filter)
        {
            try
            {
                filter.Process(scratch, blockStart);
            }
            catch (Exception)
            {
                // Never let user code take the audio thread down; report it from Render's tail.
                slot.Filter = null;
                _filterFaulted = true;
            }
        }

        if (slot.Tap is { } tap)
        {
            long w = slot.TapWrite;
            for (int i = 0; i < n; i++)
            {
                // Wraps in frames, then doubles for stereo: with w = 4090 and i = 10, frame 4100
                // lands in ring frame 4, at floats 8 and 9.
                int t = (int)((w + i) % TapFrames) * 2;
                tap[t] = scratch[i * 2];
                tap[t + 1] = scratch[i * 2 + 1];
            }
            // Written after the samples, so a reader that sees the new count also finds the data
            // behind it.
            Volatile.Write(ref slot.TapWrite, w + n);
        }

        float volume = slot.Mute ? 0f : Volatile.Read(ref slot.Volume);
        float pan = Volatile.Read(ref slot.Pan);
        // Pan only lowers the opposite side: 0.5 gives left 0.5 and right 1, and -1 gives left 1
        // and right 0.
        float gainL = volume * MathF.Min(1f, 1f - pan);
        float gainR = volume * MathF.Min(1f, 1f + pan);
        if (slot.Fresh)
        {
            // A source that starts from silence takes its volume at once; ramps are for changes while sounding.
            slot.CurrentGainL = gainL;
            slot.CurrentGainR = gainR;
            slot.Fresh = false;
        }
        int groupIndex = slot.Group;
        // The unsigned compare also catches negative indices; a source with an unknown group goes
        // to the first one.
        var group = (uint)groupIndex < (uint)groups.Length ? groups[groupIndex] : groups[0];
        var chain = Volatile.Read(ref slot.Callbacks);
        if (chain is null)
        {
            MixRamped(scratch, group.Buffer.AsSpan(0, n * 2), slot.CurrentGainL, gainL, slot.CurrentGainR, gainR, n, add: true);
        }
        else
        {
            // The callbacks see the source's own signal after its gain, and what they write goes out as it is.
            MixRamped(scratch, scratch, slot.CurrentGainL, gainL, slot.CurrentGainR, gainR, n, add: false);
            for (int c = 0; c < chain.Length; c++)
            {
                try
                {
                    chain[c].Process(scratch, blockStart);
                }
                catch (Exception)
                {
                    RemoveFaultedCallback(slot, chain[c]);
                    _filterFaulted = true;
                }
            }
            // Cleared only after the callbacks have run, so they keep processing while muted but
            // nothing they write is heard.
            if (slot.Mute) scratch.Clear();
            var dst = group.Buffer.AsSpan(0, n * 2);
            for (int i = 0; i < dst.Length; i++) dst[i] += scratch[i];
        }
        // The next block's ramp starts where this one ended, which keeps volume changes free of
        // steps.
        slot.CurrentGainL = gainL;
        slot.CurrentGainR = gainR;
    }

    private static void RemoveFaultedCallback(SourceSlot slot, IAudioFilter faulted)
    {
        // Rare and fatal for the hook: the one allocation here is acceptable.
        var current = Volatile.Read(ref slot.Callbacks);
        if (current is null) return;
        var rest = Array.FindAll(current, c => !ReferenceEquals(c, faulted));
        // Swaps only if no other thread has replaced the array meanwhile; otherwise that newer
        // array stays, and a callback that throws again is tried again.
        Interlocked.CompareExchange(ref slot.Callbacks, rest.Length == 0 ? null : rest, current);
    }

    /// <summary>Adds one voice into the source block; true when the voice has ended.</summary>
    private static bool MixVoice(ref Voice voice, Span<float> scratch, int n, long blockStart, float pitch, bool loop)
    {
        var data = voice.Samples;
        // Zero frames must end here, because wrapping a looped position by 0 would give NaN.
        if (data is null || voice.Frames == 0) return true;
        return data.Pcm16 is { } pcm
            ? MixVoice(ref voice, new Pcm16Reader(pcm, data.Scale), scratch, n, blockStart, pitch, loop)
            : MixVoice(ref voice, new FloatReader(data.Floats!), scratch, n, blockStart, pitch, loop);
    }

    // One copy of the mixing loop per sample format (the JIT specialises it for each reader struct).
    private interface ISampleReader
    {
        float this[int index] { get; }
    }

    private readonly struct FloatReader(float[] samples) : ISampleReader
    {
        public float this[int index] => samples[index];
    }

    /// <summary>
    /// Undoes the peak scaling of stored samples: with a scale of 0.00002, 20000 reads as 0.4.
    /// </summary>
    private readonly struct Pcm16Reader(short[] samples, float scale) : ISampleReader
    {
        public float this[int index] => samples[index] * scale;
    }

    /// <summary>
    /// Adds up to n frames from the voice's position and stores where it stopped; true tells the
    /// caller to unlink and free it.
    /// </summary>
    private static bool MixVoice<TReader>(ref Voice voice, TReader samples, Span<float> scratch, int n, long blockStart, float pitch, bool loop)
        where TReader : struct, ISampleReader
    {
        int frames = voice.Frames;
        int start = 0;
        if (voice.StartFrame >= 0)
        {
            // With a block of 256 frames from 1000, a start at 1100 begins at frame 100, one at
            // 1300 waits, and one at 900 begins at once.
            long rel = voice.StartFrame - blockStart;
            if (rel >= n) return false; // scheduled for a later block
            start = rel > 0 ? (int)rel : 0;
            // Marks the voice as started, so later blocks skip the scheduling and Publish reports
            // its real position.
            voice.StartFrame = -1;
        }
        // Written as a negation so that NaN is held too, along with zero and negative pitch.
        if (!(pitch > 0f)) return false; // frozen: holds its place without sounding

        int ch = voice.Channels;
        float vs = voice.VolumeScale;
        double pos = voice.Position;
        for (int i = start; i < n; i++)
        {
            if (pos >= frames)
            {
                if (!loop)
                {
                    voice.Position = pos;
                    return true;
                }
                // The remainder keeps the fraction, so a loop of 100 frames goes from 100.5 to 0.5
                // without a timing jump.
                pos %= frames;
            }
            int idx = (int)pos;
            float frac = (float)(pos - idx);
            float l, r;
            // At pitch 1 from a whole position this path is always taken, so the samples pass
            // without interpolation.
            if (frac == 0f)
            {
                l = samples[idx * ch];
                r = ch == 2 ? samples[idx * ch + 1] : l;
            }
            else
            {
                l = Cubic(samples, ch, 0, frames, idx, frac, loop);
                r = ch == 2 ? Cubic(samples, ch, 1, frames, idx, frac, loop) : l;
            }
            scratch[i * 2] += l * vs;
            scratch[i * 2 + 1] += r * vs;
            pos += pitch;
        }
        voice.Position = pos;
        // A one-shot that used its last frame in this block ends now instead of staying on for
        // another.
        return !loop && pos >= frames;
    }

    // Catmull-Rom between frames idx and idx+1; outside a one-shot clip the signal is silence.
    private static float Cubic<TReader>(TReader s, int ch, int c, int frames, int idx, float t, bool loop) where TReader : struct, ISampleReader
    {
        float y0 = Fetch(s, ch, c, frames, idx - 1, loop);
        float y1 = s[idx * ch + c];
        float y2 = Fetch(s, ch, c, frames, idx + 1, loop);
        float y3 = Fetch(s, ch, c, frames, idx + 2, loop);
        // The curve passes through y1 at t = 0 and y2 at t = 1. It can overshoot: for 0, 1, 1, 0
        // the value at t = 0.5 is 1.125.
        float c1 = 0.5f * (y2 - y0);
        float c2 = y0 - 2.5f * y1 + 2f * y2 - 0.5f * y3;
        float c3 = 0.5f * (y3 - y0) + 1.5f * (y1 - y2);
        return ((c3 * t + c2) * t + c1) * t + y1;
    }

    private static float Fetch<TReader>(TReader s, int ch, int c, int frames, int k, bool loop) where TReader : struct, ISampleReader
    {
        if ((uint)k < (uint)frames) return s[k * ch + c];
        if (!loop) return 0f;
        // The C# remainder keeps the sign, hence the correction: in a loop of 100 frames, -1
        // becomes 99 and 101 becomes 1.
        k %= frames;
        if (k < 0) k += frames;
        return s[k * ch + c];
    }

    /// <summary>
    /// Source and destination may be the same span when add is false, since each sample is read
    /// before it is written.
    /// </summary>
    private static void MixRamped(Span<float> src, Span<float> dst, float fromL, float toL, float fromR, float toR, int n, bool add)
    {
        if (fromL == toL && fromR == toR)
        {
            if (add)
                for (int i = 0; i < n; i++) { dst[i * 2] += src[i * 2] * toL; dst[i * 2 + 1] += src[i * 2 + 1] * toR; }
            else
                for (int i = 0; i < n; i++) { dst[i * 2] = src[i * 2] * toL; dst[i * 2 + 1] = src[i * 2 + 1] * toR; }
            return;
        }
        float stepL = (toL - fromL) / n, stepR = (toR - fromR) / n;
        for (int i = 0; i < n; i++)
        {
            // Counting from i + 1 makes the last frame reach the target: from 0 to 1 over 4 frames
            // gives 0.25, 0.5, 0.75, 1.
            float gl = fromL + stepL * (i + 1), gr = fromR + stepR * (i + 1);
            if (add) { dst[i * 2] += src[i * 2] * gl; dst[i * 2 + 1] += src[i * 2 + 1] * gr; }
            else { dst[i * 2] = src[i * 2] * gl; dst[i * 2 + 1] = src[i * 2 + 1] * gr; }
        }
    }

    private void DrainCommands(long blockStart)
    {
        while (_commands.TryDequeue(out var c))
        {
            if ((uint)c.Source >= (uint)_slots.Length) continue;
            var slot = _slots[c.Source];
            switch (c.Kind)
            {
                case AudioCommandKind.Play:
                {
                    // Frees the old main voice first, so its place in the pool is available to the
                    // new one.
                    StopMainVoice(slot);
                    int v = AllocateVoice();
                    // Leaves only the switch: the command is still acknowledged below, so the
                    // request counts as handled though nothing plays.
                    if (v < 0) break;
                    _voices[v] = new Voice
                    {
                        Active = true, IsMain = true, Source = c.Source, Samples = c.Samples, Channels = c.Channels,
                        Frames = c.Frames, Position = c.Position, VolumeScale = 1f, StartFrame = c.StartFrame, Born = blockStart,
                    };
                    Link(slot, v);
                    slot.MainVoice = v;
                    // Pause belongs to the whole slot, so one-shots held by it resume as well.
                    slot.Paused = false;
                    break;
                }
                case AudioCommandKind.PlayOneShot:
                {
                    int v = AllocateVoice();
                    if (v < 0) break;
                    _voices[v] = new Voice
                    {
                        Active = true, IsMain = false, Source = c.Source, Samples = c.Samples, Channels = c.Channels,
                        Frames = c.Frames, Position = 0, VolumeScale = c.VolumeScale, StartFrame = c.StartFrame, Born = blockStart,
                    };
                    // Paused is left alone, so a one-shot added to a paused source waits for the
                    // resume.
                    Link(slot, v);
                    break;
                }
                case AudioCommandKind.Stop:
                    FreeAllVoices(slot);
                    slot.Paused = false;
                    break;
                case AudioCommandKind.StopMain:
                    StopMainVoice(slot);
                    break;
                case AudioCommandKind.Pause:
                    // Pausing an idle source does nothing, so a later one-shot is not held back.
                    slot.Paused = slot.FirstVoice >= 0;
                    break;
                case AudioCommandKind.UnPause:
                    slot.Paused = false;
                    break;
                case AudioCommandKind.Seek:
                    if (slot.MainVoice >= 0)
                    {
                        ref Voice main = ref _voices[slot.MainVoice];
                        // Seeking to the very end is allowed: a looping voice then wraps to 0 and
                        // a one-shot ends.
                        main.Position = Math.Clamp(c.Position, 0, main.Frames);
                    }
                    break;
                case AudioCommandKind.Release:
                    FreeAllVoices(slot);
                    slot.Paused = false;
                    slot.Filter = null;
                    slot.Callbacks = null;
                    slot.Tap = null;
                    // The slot is handed back in Publish, after the stopped state and the
                    // acknowledgement are written.
                    slot.ReleasePending = true;
                    break;
            }
            slot.PendingAck = c.Sequence;
            slot.Dirty = true;
        }
    }

    private void Publish(SourceSlot slot)
    {
        int state = slot.FirstVoice < 0 ? (int)AudioSourceState.Stopped
            : slot.Paused ? (int)AudioSourceState.Paused
            : (int)AudioSourceState.Playing;
        double position = 0;
        if (slot.MainVoice >= 0)
        {
            ref Voice main = ref _voices[slot.MainVoice];
            // A voice still waiting for its scheduled frame reports 0, even when it will start
            // further into the clip.
            position = main.StartFrame >= 0 ? 0 : main.Position;
        }
        Volatile.Write(ref slot.PublishedState, state);
        Volatile.Write(ref slot.PublishedPosition, BitConverter.DoubleToInt64Bits(position));
        // Written last of the three, so a reader that sees this number also sees state and
        // position at least as new.
        Volatile.Write(ref slot.AckSequence, slot.PendingAck);
        // While voices remain the position can move, so the slot is published again next block.
        slot.Dirty = slot.FirstVoice >= 0;
        if (slot.ReleasePending)
        {
            slot.ReleasePending = false;
            slot.Dirty = false;
            slot.Returned = true;
        }
    }

    private void Link(SourceSlot slot, int v)
    {
        // Only the first voice on a silent slot skips the gain ramp; joining others must not make
        // their volume jump.
        if (slot.FirstVoice < 0) slot.Fresh = true;
        _voices[v].Next = slot.FirstVoice;
        slot.FirstVoice = v;
    }

    private int AllocateVoice()
    {
        // Returns the index of an unlinked voice, or -1 if none can be had; the caller fills and
        // links it.
        if (_freeVoiceCount > 0) return _freeVoices[--_freeVoiceCount];
        // Out of voices: cut the oldest one-shot (or, when only main voices play, the oldest of those).
        int victim = -1;
        for (int pass = 0; pass < 2 && victim < 0; pass++)
        {
            long oldest = long.MaxValue;
            for (int i = 0; i < _voices.Length; i++)
            {
                ref Voice v = ref _voices[i];
                // The first pass spares main voices and the second takes any active one.
                if (!v.Active || (pass == 0 && v.IsMain)) continue;
                if (v.Born < oldest) { oldest = v.Born; victim = i; }
            }
        }
        if (victim < 0) return -1;
        var owner = _slots[_voices[victim].Source];
        // Must come before FreeVoice, which wipes the Next index that the owner's chain needs.
        Unlink(owner, victim);
        if (owner.MainVoice == victim) owner.MainVoice = -1;
        owner.Dirty = true;
        FreeVoice(victim);
        // FreeVoice has just pushed the victim, so this pops that same index.
        return _freeVoices[--_freeVoiceCount];
    }

    private void Unlink(SourceSlot slot, int v)
    {
        int prev = -1;
        for (int cur = slot.FirstVoice; cur >= 0; prev = cur, cur = _voices[cur].Next)
        {
            if (cur != v) continue;
            // Without a predecessor the voice was the head, so the slot itself must point past it.
            if (prev < 0) slot.FirstVoice = _voices[cur].Next;
            else _voices[prev].Next = _voices[cur].Next;
            return;
        }
    }

    private void StopMainVoice(SourceSlot slot)
    {
        if (slot.MainVoice < 0) return;
        int v = slot.MainVoice;
        Unlink(slot, v);
        slot.MainVoice = -1;
        FreeVoice(v);
    }

    private void FreeAllVoices(SourceSlot slot)
    {
        int v = slot.FirstVoice;
        while (v >= 0)
        {
            int next = _voices[v].Next;
            FreeVoice(v);
            v = next;
        }
        slot.FirstVoice = -1;
        slot.MainVoice = -1;
    }

    private void FreeVoice(int v)
    {
        // Zeroing drops the sample reference, so the voice no longer keeps unloaded clip data in
        // memory.
        _voices[v] = default;
        // An index must be freed only once and after unlinking, or two sources could end up
        // sharing one voice.
        _freeVoices[_freeVoiceCount++] = v;
    }
}
