/*
 * Renders the notes of one sound module into the audio callback's buffer, block by block. Each
 * callback works out the block's start and end time, moves notes from _incoming through the sorted
 * _queue into _bucket, the notes being played, and mixes them from cached clip samples or through
 * the synth voice. Overdrive, sidechain gain and spatial gain follow in that order, and the
 * finished block may be captured into repeatBuffer, which later callbacks replay instead of
 * rendering. The steps share the bucket and the block times as fields, so they must run in the
 * order OnAudioFilterRead calls them.
 */
using Client.ProceduralMusic.Clock;
using Client.ProceduralMusic.Modules;
using static Client.ProceduralMusic.Shared.MusicMath;

namespace Client.ProceduralMusic.Rendering;

// The audio-thread half: the callback, the sample and synth renderers, the envelope and the repeat buffer.
// Nothing here allocates, blocks or locks.
public sealed partial class AudioDirectPlay
{
    /// <summary>
    /// Seconds a tied note takes to glide from its entry pitch to its own pitch.
    /// </summary>
    private const double LegatoTime = 0.1;

    /// <inheritdoc/>
    public void Process(Span<float> interleavedStereo, long dspSampleTime) => OnAudioFilterRead(interleavedStereo, 2, dspSampleTime);

    /// <summary>The callback: <paramref name="data"/> interleaved with <paramref name="channels"/> values per frame. Audio thread.</summary>
    public void OnAudioFilterRead(Span<float> data, int channels, long dspSampleTime)
    {
        // Read once, so the whole block is rendered with the same module.
        var module = soundModule;
        if (module == null) return;
        cachedChannelCount = channels;
        // A request waits here for the next callback: 0 means none, and InitNewBufferRepeat resets
        // it once taken.
        float pending = pendingNewBufferSteps;
        if (pending != 0f) InitNewBufferRepeat(pending);
        var repeat = repeatBuffer;
        // With the capture full, the block is filled from it and nothing else runs. The capture
        // already contains the effects, so they must not be applied again.
        if (repeatBufferTargetSamples > 0 && repeatBufferCount >= repeatBufferTargetSamples)
        {
            for (int i = 0; i < data.Length; i++)
            {
                data[i] = repeat[repeatBufferIndex];
                repeatBufferIndex = (repeatBufferIndex + 1) % repeatBufferTargetSamples;
            }
            return;
        }
        var clock = module.masterClock;
        var hub = clock?.FXHub;
        bool spatial = hub is { directSoundSpatialisation: true };
        // In this mode the incoming buffer carries gains rather than sound. They are kept in
        // dataIn, the notes are rendered into a cleared buffer, and the result is multiplied by
        // them at the end.
        if (spatial)
        {
            if (dataIn.Length != data.Length) dataIn = new float[data.Length];
            data.CopyTo(dataIn);
        }
        // If neither holds, the notes are added to what the buffer already contains.
        if (spatial || initDSS) data.Clear();
        int frames = data.Length / channels;
        dataLength = data.Length;
        dataChannels = channels;
        // Block times are in seconds of the sample clock: at 48000 Hz, 512 frames last about 10.7
        // ms.
        bucketStartTime = (double)dspSampleTime / deviceSampleRate;
        bucketEndTime = bucketStartTime + (double)frames / deviceSampleRate;
        bool synth = module.outputMode == SoundOutputMode.Synth;
        // How long a note may sound past its noteOffTime; 0 without an envelope, so notes then end
        // exactly there.
        double release = !module.useAmpEnvelope ? 0 : synth ? module.synthOutputModule?.refRelease ?? 0 : module.envAmpRelease;

        // Finished notes are removed before new ones are taken in, which frees places in the
        // bucket, and voices are cut only when all of the block's notes are there.
        TakePendingBucket();
        CleanBucket(release);
        TakeIncoming();
        Intake();
        // One synth voice plays one pitch at a time, so CutVoices has to end each note where the
        // next begins.
        if (synth) voiceCount = 1;
        CutVoices();

        if (module.outputMode == SoundOutputMode.DirectSound) RenderSamples(module, data, channels, frames, release);
        else if (synth) RenderSynth(module, data, channels, frames);

        if (clock is { ch: not null } && hub != null) Overdrive(data, hub);
        if (module.sidechainCompression > 0f && clock is { ch: not null } && hub != null)
        {
            float g = hub.currSidechainOutputValue;
            // Blends between no ducking and the full sidechain gain: g = 0.4 with compression 0.5
            // gives k = 0.7. It follows the overdrive, so the ducking does not change the amount
            // of distortion.
            float k = (g - 1f) * Clamp01(module.sidechainCompression) + 1f;
            for (int i = 0; i < data.Length; i++) data[i] *= k;
        }
        if (spatial)
            for (int i = 0; i < data.Length; i++) data[i] *= dataIn[i];
        if (repeatBufferTargetSamples > 0 && repeatBufferCount < repeatBufferTargetSamples)
        {
            // Counts interleaved values, not frames. With a target of 5000 and blocks of 1024, the
            // fifth block adds the last 904 and replay begins with the sixth.
            int n = Math.Min(data.Length, Math.Min(repeatBufferTargetSamples, repeat.Length) - repeatBufferCount);
            if (n > 0)
            {
                data[..n].CopyTo(repeat.AsSpan(repeatBufferCount));
                repeatBufferCount += n;
            }
        }
    }

    private void TakePendingBucket()
    {
        // The exchange takes the list and leaves null in one step, so a replacement is used once.
        var replacement = Interlocked.Exchange(ref _pendingBucket, null);
        if (replacement is null) return;
        _bucketCount = 0;
        // Notes beyond the bucket's fixed size are left out.
        foreach (var note in replacement)
            if (_bucketCount < _bucket.Length) _bucket[_bucketCount++] = note;
    }

    private void CleanBucket(double release)
    {
        // Runs backwards, so closing the gap after a removal does not skip a note.
        for (int i = _bucketCount - 1; i >= 0; i--)
        {
            var note = _bucket[i]!;
            // A noteOffTime of 0 or less is not treated as an end. With an end at 1.0 and a
            // release of 0.2, the note leaves in the first block that starts after 1.2.
            if (note.noteOffTime > 0 && note.noteOffTime + release < bucketStartTime) note.markForDelete = true;
            if (!note.markForDelete) continue;
            for (int j = i; j < _bucketCount - 1; j++) _bucket[j] = _bucket[j + 1];
            _bucket[--_bucketCount] = null;
        }
    }

    private void TakeIncoming()
    {
        // Space is tested before dequeuing, so notes that do not fit stay in _incoming for a later
        // block.
        while (_queueCount < _queue.Length && _incoming.TryDequeue(out var note))
        {
            // Sorted by start time; a new note goes before the notes of the same start time.
            int at = 0;
            while (at < _queueCount && _queue[at]!.noteOnTime < note.noteOnTime) at++;
            for (int j = _queueCount; j > at; j--) _queue[j] = _queue[j - 1];
            _queue[at] = note;
            _queueCount++;
        }
    }

    private void Intake()
    {
        int taken = 0;
        // The queue is sorted, so the first note that starts at or after the block's end stops the
        // search; a note exactly on the boundary belongs to the next block.
        while (taken < _queueCount && _queue[taken]!.noteOnTime < bucketEndTime)
        {
            var note = _queue[taken]!;
            // A note that arrives after its start is dropped without sound.
            if (note.noteOnTime >= bucketStartTime && _bucketCount < _bucket.Length) _bucket[_bucketCount++] = note;
            taken++;
        }
        if (taken == 0) return;
        // Moves the remaining notes to the front and clears the freed slots: with 2 taken out of
        // 5, slots 3 and 4 become null.
        for (int j = taken; j < _queueCount; j++) _queue[j - taken] = _queue[j];
        for (int j = _queueCount - taken; j < _queueCount; j++) _queue[j] = null;
        _queueCount -= taken;
    }

    private void CutVoices()
    {
        int voices = Math.Max(voiceCount, 1);
        if (_bucketCount <= voices) return;
        // Insertion sort by start time, done in place; notes with equal starts keep their order.
        for (int i = 1; i < _bucketCount; i++)
        {
            var note = _bucket[i]!;
            int j = i - 1;
            while (j >= 0 && _bucket[j]!.noteOnTime > note.noteOnTime)
            {
                _bucket[j + 1] = _bucket[j];
                j--;
            }
            _bucket[j + 1] = note;
        }
        // Each note ends when the note that many voices later starts. With two voices and starts
        // at 1.0, 1.5 and 2.0, the first note ends at 2.0.
        for (int i = voices; i < _bucketCount; i++) _bucket[i - voices]!.noteOffTime = _bucket[i]!.noteOnTime;
    }

    /// <summary>
    /// Turns a time into an index into the interleaved block, limited to its ends and falling on a
    /// frame's first channel: halfway through 512 stereo frames is index 512.
    /// </summary>
    private int Offset(double time, int frames, int channels) =>
        channels * (int)(frames * Math.Clamp(InverseLerpDouble(bucketStartTime, bucketEndTime, time), 0, 1));

    private void RenderSamples(SoundModule module, Span<float> data, int channels, int frames, double release)
    {
        var cache = _cache.Read();
        // Below full fidelity only every second frame is computed and written twice; the read
        // speed is doubled to match, so the pitch stays the same.
        int k = module.soundFidelity == FidelityMode.FullHD ? 1 : 2;
        // Quantisation steps per unit of amplitude; 0 turns the rounding off.
        float levels = module.soundFidelity switch
        {
            FidelityMode.TwelveBit => 1024f,
            FidelityMode.LoFi => 32f,
            _ => 0f,
        };
        float fc = 1f, rc = 1f;
        if (module.useFilterCurve && module.masterClock != null)
        {
            // The curve repeats within the section: point 0.3 with 4 repeats gives 1.2, so it is
            // read at 0.2.
            float t = Clamp01(Frac(module.masterClock.normalisedPointInSection * module.filterCurveRepeats));
            fc = Clamp01(module.filterFreqCurve?.Evaluate(t) ?? 1f);
            rc = Clamp01(module.filterResCurve?.Evaluate(t) ?? 1f);
        }
        bool filter = module.useFilter;
        if (filter)
        {
            if (filterVals.Length != data.Length) filterVals = new float[data.Length];
            // Frames that no note writes keep the last cutoff of the previous block.
            Array.Fill(filterVals, filterVals.Length > 0 ? filterVals[^1] : 0f);
        }
        // The read position of the voice rendered last, which a tied note takes over so that it
        // continues the sound instead of restarting it.
        double tracked = _bucketCount > 0 ? _bucket[0]!.currSample : 0;
        int trackedClip = 0;
        float vol2 = volume * volume;
        for (int n = 0; n < _bucketCount; n++)
        {
            var note = _bucket[n]!;
            int clipIndex = IndexIn(cache, note.audioClip);
            if (clipIndex < 0 || !ClipDataValid(cache[clipIndex], 0))
            {
                // The clip is requested and the note stays in the bucket with its read position
                // unmoved, so it can start in a later block.
                if (note.audioClip != null) AddClipToCacheQeue(note.audioClip, note.loop);
                continue;
            }
            var entry = cache[clipIndex];
            int begin = note.noteOnTime > bucketStartTime ? Offset(note.noteOnTime, frames, channels) : 0;
            int end = note.noteOffTime + release < bucketEndTime ? Offset(note.noteOffTime + release, frames, channels) : data.Length;
            if (begin >= end) continue;
            float speed = entry.sampleRateSpeedDiv * k * note.pitch;
            for (int pos = begin; pos < end && !note.markForDelete; pos += channels * k)
            {
                var read = entry;
                if (note.tieState == 1)
                {
                    // A tie is settled on the note's first rendered frame. Equal pitches need no
                    // glide, so the note plays its own clip; otherwise it continues at the tracked
                    // position.
                    if (note.entryPitch == note.pitch) note.tieState = 3;
                    else
                    {
                        note.currSample = tracked;
                        note.tieState = 2;
                    }
                }
                if (note.tieState == 2)
                {
                    // While gliding, the note reads the clip of the voice it continues, since the
                    // tracked position belongs to that clip.
                    read = cache[Math.Min(trackedClip, cache.Length - 1)];
                }
                double time = bucketStartTime + (double)(pos / channels) / deviceSampleRate;
                if (note.tieState == 2)
                {
                    float g = Clamp01((float)((time - note.noteOnTime) / LegatoTime));
                    // A glide from pitch 1 to 2 has reached 1.5 after 0.05 s.
                    speed = (note.entryPitch + g * (note.pitch - note.entryPitch)) * read.sampleRateSpeedDiv * k;
                }
                int clipFrames = read.clipSamples;
                if (note.currSample >= clipFrames)
                {
                    if (!note.loop)
                    {
                        note.markForDelete = true;
                        break;
                    }
                    // The remainder keeps the fraction, so the loop point does not shift: 1000.5
                    // in a clip of 1000 frames becomes 0.5.
                    note.currSample %= clipFrames;
                }
                int i = Math.Min((int)note.currSample, clipFrames - 1);
                sampleFrac = (float)(note.currSample - i);
                int j = i + 1;
                // The last frame has no right neighbour, so it is read without interpolation.
                if (j >= clipFrames)
                {
                    j = i;
                    sampleFrac = 0f;
                }
                note.envAmpVal = GetAmpEnvelopeValue(note.envAmpVal, note.noteOnTime, note.noteOffTime, time, module.useAmpEnvelope,
                    module.envAmpAttack, module.envAmpDecay, module.envAmpSustain, module.envAmpRelease, deviceSampleRate);
                // Zero is the sign that the release has finished; a sustain of 0 ends the note
                // here as well.
                if (note.envAmpVal == 0f)
                {
                    note.markForDelete = true;
                    break;
                }
                float[] left = read.clipData;
                if (end < data.Length && end - pos < 1024 && MathF.Abs(left[i]) < 0.02f)
                {
                    // Near its end the note stops at a near-zero sample rather than being cut mid-swing.
                    note.markForDelete = true;
                    break;
                }
                float gain = vol2 * note.vol * note.envAmpVal;
                float frac = Clamp01(sampleFrac);
                // Linear interpolation between neighbouring samples: 0.2 and 0.4 at fraction 0.25
                // give 0.25 before the gain.
                float l = gain * (antiAlias ? left[i] + (left[j] - left[i]) * frac : left[i]);
                float r = l;
                if (read.clipDataR is { } right) r = gain * (antiAlias ? right[i] + (right[j] - right[i]) * frac : right[i]);
                if (levels > 0f)
                {
                    // Rounds down to the grid: with 32 levels, 0.34 becomes 10/32 = 0.3125.
                    l = MathF.Floor(l * levels) / levels;
                    r = MathF.Floor(r * levels) / levels;
                }
                for (int f = 0; f < k; f++)
                {
                    int frame = pos + f * channels;
                    // The first half of the channels gets the left value and the rest the right
                    // one. Values are added, so overlapping notes mix.
                    for (int c = 0; c < channels && frame + c < data.Length; c++) data[frame + c] += (float)c / channels < 0.5f ? l : r;
                }
                if (filter)
                {
                    float env = module.useAmpEnvelope ? note.envAmpVal * module.ampEnvToFilter : 0f;
                    // Softer notes sound darker: filterFreq 0.5 with vel 0.25 and env 0.1 gives
                    // 0.35 before the curve. Where notes overlap, the one rendered last sets the
                    // cutoff.
                    float cutoff = MathF.Min(module.filterFreq * MathF.Sqrt(note.vel) + env, 1f) * fc;
                    for (int c = 0; c < channels && pos + c < filterVals.Length; c++) filterVals[pos + c] = cutoff;
                }
                note.currSample += speed;
                tracked += speed;
                trackedClip = clipIndex;
            }
        }
        if (filter && lowPassFilter != null)
        {
            float prev = prevFilteredDataVal;
            for (int pos = 0; pos + channels <= filterVals.Length; pos += channels)
            {
                // Moves 2.5 % of the way to the target per frame, so cutoff jumps do not click;
                // the value carries over to the next block.
                prev += (filterVals[pos] - prev) * 0.025f;
                for (int c = 0; c < channels; c++) filterVals[pos + c] = prev;
            }
            prevFilteredDataVal = prev;
            lowPassFilter.q = module.filterRes * rc;
            if (module.filterStereo) lowPassFilter.PassThrough_LP_Multi(data, channels, filterVals);
            else lowPassFilter.PassThrough_LP(data, channels, filterVals);
        }
    }

    private void RenderSynth(SoundModule module, Span<float> data, int channels, int frames)
    {
        var voice = module.synthOutputModule;
        if (voice is not { Ready: true }) return;
        voice.InitAudioFilterRead(frames, bucketStartTime);
        // The three arrays are resized together, so testing the length of one is enough.
        if (dataPitchVals.Length != data.Length)
        {
            dataPitchVals = new float[data.Length];
            dataVelVals = new float[data.Length];
            usedData = new bool[data.Length];
        }
        Array.Clear(usedData);
        if (_bucketCount > 0)
        {
            for (int n = 0; n < _bucketCount; n++)
            {
                var note = _bucket[n]!;
                int begin = note.noteOnTime > bucketStartTime ? Offset(note.noteOnTime, frames, channels) : 0;
                // The release is not added here: after the note's end the voice gets velocity 0
                // and shapes the tail itself.
                int end = note.noteOffTime < bucketEndTime ? Offset(note.noteOffTime, frames, channels) : data.Length;
                for (int pos = 0; pos < data.Length; pos += channels)
                {
                    if (pos >= begin && pos < end)
                    {
                        dataPitchVals[pos] = note.pitch;
                        dataVelVals[pos] = note.vel;
                        synthLastKnownPitch = note.pitch;
                        usedData[pos] = true;
                    }
                    else if (!usedData[pos])
                    {
                        dataPitchVals[pos] = synthLastKnownPitch;
                        dataVelVals[pos] = 0f;
                    }
                }
            }
            for (int pos = 0; pos + channels <= data.Length; pos += channels)
            {
                float value = voice.RunSynthVoice(dataPitchVals[pos], dataVelVals[pos]);
                for (int c = 0; c < channels; c++) data[pos + c] += value;
            }
            return;
        }
        // The voice is run even without notes, so its tail can go on sounding.
        for (int pos = 0; pos + channels <= data.Length; pos += channels)
        {
            float value = voice.RunSynthVoice(synthLastKnownPitch, 0f);
            for (int c = 0; c < channels; c++) data[pos + c] += value;
        }
    }

    private static void Overdrive(Span<float> data, FXHub hub)
    {
        float p = hub.directSoundOverdrivePow;
        if (p == 1f) return;
        p = Math.Clamp(p, 0.01f, 1f);
        // In asymmetric mode negative samples are bent half as much: p = 0.5 gives e = 0.75, so
        // 0.25 becomes 0.5 but -0.25 about -0.354.
        float e = hub.overdriveType == FXHub.OverdriveType.Asymmetric ? p + (1f - p) * 0.5f : p;
        for (int i = 0; i < data.Length; i++)
        {
            float x = data[i];
            // The sign is handled apart because a fractional power of a negative number is NaN.
            data[i] = x > 0f ? MathF.Pow(x, p) : x < 0f ? -MathF.Pow(-x, e) : 0f;
        }
    }

    /// <summary>
    /// The amplitude envelope at <paramref name="dataTime"/>: attack from 0.025 to 1, decay to the sustain, sustain until
    /// the note's end, then a release lowered once per computed value. 1 without an envelope.
    /// </summary>
    public static float GetAmpEnvelopeValue(float incomingEnvVal, double noteOnTime, double noteOffTime, double dataTime, bool useAmpEnvelope,
        float a, float d, float s, float r, int deviceSampleRate)
    {
        if (!useAmpEnvelope) return 1f;
        double t = dataTime;
        if (t <= noteOnTime + a)
        {
            double x = a > 0 ? (t - noteOnTime) / a : 1;
            // Starting at 0.025 rather than 0 matters: RenderSamples deletes a note whose envelope
            // is 0. Halfway through the attack the value is 0.5125.
            return x < 0 ? 0.025f : 0.025f + 0.975f * (float)Math.Min(x, 1);
        }
        // Attack and decay are tested before the note's end, so the release begins only once both
        // have passed. Halfway through a decay to 0.6 the value is 0.8.
        if (t <= noteOnTime + a + d)
        {
            float y = d > 0 ? Clamp01((float)((t - noteOnTime - a) / d)) : 1f;
            return 1f + (s - 1f) * y;
        }
        if (t <= noteOffTime) return s;
        // Builds on the value of the previous call, so the caller must pass that back in. With r =
        // 0.5 at 48000 Hz, falling from 1 to 0 takes 24000 calls; r = 0 gives 0 at once.
        return MathF.Max(0f, incomingEnvVal - 1f / (r * deviceSampleRate));
    }

    /// <summary>Starts capturing <paramref name="stepsInput"/> steps of output to loop; a negative value stops the repeat. Audio thread.</summary>
    public void InitNewBufferRepeat(float stepsInput)
    {
        repeatBufferTargetSteps = stepsInput;
        // A target of 0 turns off both capture and replay, so a negative request needs nothing
        // more.
        repeatBufferTargetSamples = 0;
        pendingNewBufferSteps = 0f;
        repeatBufferIndex = 0;
        repeatBufferCount = 0;
        var clock = soundModule?.masterClock;
        if (stepsInput > 0 && cachedChannelCount > 0 && clock != null)
        {
            // Counted in interleaved values: 4 steps of 0.125 s at 48000 Hz in stereo make 48000.
            // The target is limited to the buffer's length, which shortens long repeats.
            int target = (int)(clock.stepLength * (clock.sampleRate * stepsInput) * cachedChannelCount);
            repeatBufferTargetSamples = Math.Min(target, repeatBuffer.Length);
        }
    }

    /// <summary>
    /// Rounds towards negative infinity: with 8 levels, 0.3 becomes 0.25 and -0.3 becomes -0.375.
    /// </summary>
    public static float BitCrush(float data, float bitDepthMax) => MathF.Floor(data * bitDepthMax) / bitDepthMax;

    /// <summary>
    /// Overwrites the array it is given and returns that same array.
    /// </summary>
    public static float[] BitCrush(float[] data, int bitDepth)
    {
        float max = GetBitDepthMax(bitDepth);
        for (int i = 0; i < data.Length; i++) data[i] = BitCrush(data[i], max);
        return data;
    }

    public static float GetBitDepthMax(int bitDepth) => MathF.Pow(2f, bitDepth);

    public static float EnvToFilter(float envVal, bool useAmpEnvelope, float ampEnvToFilter) => useAmpEnvelope ? envVal * ampEnvToFilter : 0f;

    public static int SortByNoteOn(DirectNoteData a, DirectNoteData b) => a.noteOnTime.CompareTo(b.noteOnTime);
}
