using System.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// Mixes every voice into interleaved float stereo at 48 kHz. <see cref="Mix"/> runs on the audio
/// thread (or on the main thread under the virtual device): it allocates nothing and takes no lock.
/// The main thread reaches it only through lock-free per-voice mailboxes (see <see cref="VoiceRequest"/>)
/// and a copy-on-write voice list.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Frames over which a volume or pitch change glides, so slider moves do not zipper.</summary>
    internal const int ParameterRampFrames = AudioFormat.SampleRate * 5 / 1000;

    /// <summary>Frames of the fade on stop, pause, restart and seek (2 ms): short enough to feel instant, long enough not to click.</summary>
    internal const int FadeFrames = AudioFormat.SampleRate * 2 / 1000;

    private const int TailCapacity = 64;
    private const int LatencyCapacity = 4096;
    private const int StartsPerBlockCapacity = 256;

    private readonly Lock _registryLock = new();
    private Voice[] _voices = [];

    private readonly SampleCursor[] _tails = new SampleCursor[TailCapacity];
    private int _nextTailSteal;
    private MasterLimiter _limiter;

    private readonly long[] _startsThisBlock = new long[StartsPerBlockCapacity];
    private int _startCount;
    private readonly long[] _latencyTicks = new long[LatencyCapacity];
    private long _latencyCount;

    private long _framesMixed;
    private long _mixCalls;
    private long _mixTicks;
    private int _soundingVoices;
    private volatile bool _atRest = true;
    private long _playsPosted;

    /// <summary>Frames mixed since creation.</summary>
    public long FramesMixed => Volatile.Read(ref _framesMixed);

    public long MixCalls => Volatile.Read(ref _mixCalls);

    /// <summary>Stopwatch ticks spent inside <see cref="Mix"/>, for cost measurement.</summary>
    public long MixTicks => Volatile.Read(ref _mixTicks);

    /// <summary>Voices that produced sound in the last mix (fading tails not counted).</summary>
    public int SoundingVoices => Volatile.Read(ref _soundingVoices);

    /// <summary>
    /// True when the last mix left nothing that could sound in the next one: no voice playing (or
    /// waiting for its samples), no fading tail, and the limiter back at full gain. Until a play is
    /// posted every further mix is silence, so a device may stop pulling (see <see cref="MixerRestGate"/>).
    /// </summary>
    public bool AtRest => _atRest;

    /// <summary>Plays (start, resume, seek while playing) posted by players since creation.</summary>
    internal long PlaysPosted => Volatile.Read(ref _playsPosted);

    /// <summary>Called on the posting (main) thread right after each play is posted.</summary>
    internal event Action? PlayPosted;

    /// <summary>Live (not disposed) players on this mixer.</summary>
    public int VoiceCount
    {
        get
        {
            int count = 0;
            foreach (var v in Volatile.Read(ref _voices)) if (!v.Disposed) count++;
            return count;
        }
    }

    /// <summary>How many press-to-mixed latencies have been recorded in total.</summary>
    public long LatencyCount => Volatile.Read(ref _latencyCount);

    /// <summary>Sees each finished block (after the limiter) with the moment it was finished, on the mixing thread; for measurement.</summary>
    public delegate void BlockObserver(ReadOnlySpan<float> stereo, long finishedAt);

    /// <summary>Called with every mixed block as it goes to the device; null for none. Must be quick and must not block.</summary>
    public BlockObserver? Observer { get; set; }

    /// <summary>
    /// Copies the most recent latencies (from the Play call to the end of the mix that first carried
    /// the voice, i.e. the moment its frames enter the device buffer), in milliseconds, oldest first.
    /// </summary>
    public int CopyRecentLatencies(Span<double> milliseconds)
    {
        long count = LatencyCount;
        int n = (int)Math.Min(Math.Min(count, LatencyCapacity), milliseconds.Length);
        for (int i = 0; i < n; i++)
        {
            long ticks = Volatile.Read(ref _latencyTicks[(count - n + i) % LatencyCapacity]);
            milliseconds[i] = ticks * 1000.0 / Stopwatch.Frequency;
        }
        return n;
    }

    /// <summary>
    /// Fills <paramref name="stereo"/> (interleaved left/right, so an even length) with the next
    /// frames of every voice. Call from one thread at a time.
    /// </summary>
    public void Mix(Span<float> stereo)
    {
        long begin = Stopwatch.GetTimestamp();
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        stereo = stereo[..(frames * 2)];

        int sounding = 0, playing = 0;
        var voices = Volatile.Read(ref _voices);
        for (int i = 0; i < voices.Length; i++)
        {
            if (MixVoice(voices[i], stereo, frames)) sounding++;
            if (voices[i].State == VoiceState.Playing) playing++;
        }
        bool tails = MixTails(stereo, frames);
        _limiter.Process(stereo);
        _atRest = playing == 0 && !tails && _limiter.Settled;

        long end = Stopwatch.GetTimestamp();
        Observer?.Invoke(stereo, end);
        RecordStarts(end);
        Volatile.Write(ref _soundingVoices, sounding);
        Volatile.Write(ref _framesMixed, _framesMixed + frames);
        Volatile.Write(ref _mixCalls, _mixCalls + 1);
        Volatile.Write(ref _mixTicks, _mixTicks + (end - begin));
    }

    internal void Register(Voice voice) => Rebuild(voice);

    // The request is already published, so a mix that sees this count also sees the request.
    internal void NotePlay()
    {
        Interlocked.Increment(ref _playsPosted);
        PlayPosted?.Invoke();
    }

    /// <summary>Drops voices the audio thread has finished with after their player was disposed.</summary>
    internal void Prune() => Rebuild(null);

    // Copy-on-write: the audio thread keeps mixing the array it holds while a new one is published.
    private void Rebuild(Voice? added)
    {
        lock (_registryLock)
        {
            var old = _voices;
            // One pass over a snapshot: the audio thread can retire a voice at any moment, so a
            // count taken first could disagree with the copy and leave a hole in the new array.
            var next = new Voice[old.Length + (added is null ? 0 : 1)];
            int j = 0;
            foreach (var v in old) if (!v.Retired) next[j++] = v;
            if (added is null && j == old.Length) return;
            if (added is not null) next[j++] = added;
            if (j != next.Length) Array.Resize(ref next, j);
            Volatile.Write(ref _voices, next);
        }
    }

    // Returns true when the voice produced sound in this block.
    private bool MixVoice(Voice v, Span<float> stereo, int frames)
    {
        var request = Volatile.Read(ref v.Request);
        if (!ReferenceEquals(request, v.Seen))
        {
            v.Seen = request;
            if (request is not null) Apply(v, request);
        }

        if (v.State != VoiceState.Playing)
        {
            if (v.Disposed && v.State == VoiceState.Idle) v.Retired = true;
            return false;
        }

        ref var c = ref v.Cursor;
        if (c.Data is null && !TryAttachData(v)) return false;

        c.Loop = v.Loop;
        float volume = v.TargetVolume;
        if (volume != c.GainTarget) c.RampGain(volume, ParameterRampFrames);
        long step = SampleCursor.PitchToStep(v.TargetPitch);
        if (step != c.StepTarget) c.RampStep(step, ParameterRampFrames);

        int produced = c.MixInto(stereo, frames);
        if (produced > 0 && v.LatencyStamp != 0)
        {
            if (_startCount < StartsPerBlockCapacity) _startsThisBlock[_startCount++] = v.LatencyStamp;
            v.LatencyStamp = 0;
        }

        // Ended in this buffer: either short of frames, or the last frame of a one-shot went out just now.
        if (produced < frames || !c.Loop && c.Frame >= c.Data!.Frames)
        {
            v.State = VoiceState.Idle;
            c.Data = null;
            Volatile.Write(ref v.EndedGeneration, v.Generation);
        }
        else
        {
            Publish(v);
        }
        return produced > 0;
    }

    private void Apply(Voice v, VoiceRequest r)
    {
        if (r.Generation != v.Generation)
        {
            // A new play: whatever still sounds fades out underneath while the new one starts at full level.
            if (v.State == VoiceState.Playing && v.Cursor.Data is not null) SpawnTail(ref v.Cursor);
            v.Generation = r.Generation;
            v.CursorSerial = r.CursorSerial;
            v.Clip = r.Clip;
            v.LatencyStamp = r.Transport == VoiceTransport.Playing ? r.PlayTimestamp : 0;
            float volume = v.TargetVolume;
            long step = SampleCursor.PitchToStep(v.TargetPitch);
            v.Cursor = new SampleCursor
            {
                Gain = volume, GainTarget = volume,
                Step = step, StepTarget = step,
                Loop = v.Loop,
            };
            v.PendingStartFrame = r.StartFrame;
            v.State = r.Transport switch
            {
                VoiceTransport.Playing => VoiceState.Playing,
                VoiceTransport.Paused => VoiceState.Paused,
                _ => VoiceState.Idle,
            };
            if (v.State == VoiceState.Playing) TryAttachData(v);
            return;
        }

        // The same play: a seek, pause, resume or stop. A voice that already ended stays ended.
        if (v.State == VoiceState.Idle) return;
        bool seek = r.CursorSerial != v.CursorSerial;
        bool wasSounding = v.State == VoiceState.Playing && v.Cursor.Data is not null;

        // The old position fades out from where it was heard, before the cursor moves.
        if (wasSounding && (seek || r.Transport != VoiceTransport.Playing)) SpawnTail(ref v.Cursor);

        if (seek)
        {
            v.CursorSerial = r.CursorSerial;
            if (v.Cursor.Data is not null)
            {
                SetStart(v, r.StartFrame);
                Publish(v);
            }
            else v.PendingStartFrame = r.StartFrame;
        }

        switch (r.Transport)
        {
            case VoiceTransport.Stopped:
                v.State = VoiceState.Idle;
                v.Cursor.Data = null;
                break;
            case VoiceTransport.Paused:
                if (v.State == VoiceState.Playing) Publish(v);
                v.State = VoiceState.Paused;
                break;
            case VoiceTransport.Playing:
                bool resumed = v.State == VoiceState.Paused;
                v.State = VoiceState.Playing;
                // Resuming or jumping mid-sound: a short fade-in instead of a step.
                if (v.Cursor.Data is not null && (resumed || wasSounding && seek)) FadeIn(ref v.Cursor, v.TargetVolume);
                break;
        }
    }

    private static bool TryAttachData(Voice v)
    {
        var data = v.Clip?.Data;
        if (data is null) return false;
        v.Cursor.Data = data;
        SetStart(v, v.PendingStartFrame);
        return true;
    }

    private static void SetStart(Voice v, long frame)
    {
        int length = v.Cursor.Data!.Frames;
        if (frame < 0) frame = 0;
        if (length > 0 && frame >= length) frame = v.Loop ? frame % length : length;
        v.Cursor.Position = frame << SampleCursor.FracBits;
    }

    private static void FadeIn(ref SampleCursor c, float volume)
    {
        c.Gain = 0;
        c.RampGain(volume, FadeFrames);
    }

    private static void Publish(Voice v)
    {
        long frame = (uint)Math.Max(0, v.Cursor.Frame);
        Volatile.Write(ref v.PublishedPosition, ((long)v.CursorSerial << 32) | frame);
    }

    private void SpawnTail(ref SampleCursor source)
    {
        int slot = -1;
        for (int i = 0; i < TailCapacity; i++)
        {
            if (_tails[i].Data is null) { slot = i; break; }
        }
        if (slot < 0)
        {
            // Every slot busy (a burst of restarts): reuse one; it is at most 2 ms from silence anyway.
            slot = _nextTailSteal;
            _nextTailSteal = (_nextTailSteal + 1) % TailCapacity;
        }
        ref var tail = ref _tails[slot];
        tail = source;
        tail.RampGain(0f, FadeFrames);
    }

    // Returns true when a tail is still fading after this block.
    private bool MixTails(Span<float> stereo, int frames)
    {
        bool left = false;
        for (int i = 0; i < TailCapacity; i++)
        {
            ref var tail = ref _tails[i];
            if (tail.Data is null) continue;
            int n = Math.Min(frames, tail.GainRampLeft);
            int produced = n > 0 ? tail.MixInto(stereo, n) : 0;
            if (produced < n || tail.GainRampLeft == 0) tail.Data = null;
            else left = true;
        }
        return left;
    }

    private void RecordStarts(long now)
    {
        long count = _latencyCount;
        for (int i = 0; i < _startCount; i++)
        {
            Volatile.Write(ref _latencyTicks[count % LatencyCapacity], now - _startsThisBlock[i]);
            count++;
        }
        _startCount = 0;
        Volatile.Write(ref _latencyCount, count);
    }
}
