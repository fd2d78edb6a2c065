namespace Engine.Audio;

/// <summary>
/// Lets a device stop pulling the mixer once it has been at rest for <see cref="HoldFrames"/> and
/// start again on the next play. The device keeps running and plays silence meanwhile, so waking is
/// as quick as the next buffer. No play can be missed: the audio thread goes to sleep only after
/// checking that no play was posted since the mix it judged, and a play posted after that check
/// finds it asleep and wakes it (both sides publish, then read the other's mark).
/// </summary>
internal sealed class MixerRestGate : IDisposable
{
    /// <summary>Rest before sleeping: long enough that quick taps do not toggle the device each time.</summary>
    public const int HoldFrames = AudioFormat.SampleRate / 4;

    private readonly AudioMixer _mixer;
    private readonly Action _sleep;
    private readonly Action _wake;
    private long _playsBeforeMix;
    private int _restFrames;
    private int _asleep;
    private long _sleeps;
    private long _asleepSince;
    private long _restedTicks;

    /// <param name="sleep">Stops the pulls; called on the audio thread from inside a pull.</param>
    /// <param name="wake">Starts them again; called on the posting thread or the audio thread.</param>
    public MixerRestGate(AudioMixer mixer, Action sleep, Action wake)
    {
        _mixer = mixer;
        _sleep = sleep;
        _wake = wake;
        mixer.PlayPosted += OnPlayPosted;
    }

    public bool Asleep => Volatile.Read(ref _asleep) == 1;

    /// <summary>How many times the device went to sleep, for measurement.</summary>
    public long Sleeps => Volatile.Read(ref _sleeps);

    /// <summary>Time spent asleep so far (the current rest included), for measurement.</summary>
    public TimeSpan Rested
    {
        get
        {
            long ticks = Volatile.Read(ref _restedTicks);
            long since = Volatile.Read(ref _asleepSince);
            if (Asleep && since != 0) ticks += System.Diagnostics.Stopwatch.GetTimestamp() - since;
            return System.Diagnostics.Stopwatch.GetElapsedTime(0, ticks);
        }
    }

    /// <summary>On the audio thread, just before a mix.</summary>
    public void BeforeMix() => _playsBeforeMix = _mixer.PlaysPosted;

    /// <summary>On the audio thread, just after a mix of <paramref name="frames"/> frames.</summary>
    public void AfterMix(int frames)
    {
        if (!_mixer.AtRest)
        {
            _restFrames = 0;
            return;
        }
        _restFrames = Math.Min(_restFrames + frames, HoldFrames);
        if (_restFrames < HoldFrames || Asleep) return;

        _sleep();
        Volatile.Write(ref _asleepSince, System.Diagnostics.Stopwatch.GetTimestamp());
        Interlocked.Exchange(ref _asleep, 1);
        Interlocked.Increment(ref _sleeps);
        if (_mixer.PlaysPosted != _playsBeforeMix) WakeOnce();
    }

    private void OnPlayPosted()
    {
        if (Volatile.Read(ref _asleep) == 1) WakeOnce();
    }

    // Whichever side sees the other's mark first wakes the device; the other finds nothing to do.
    private void WakeOnce()
    {
        if (Interlocked.CompareExchange(ref _asleep, 0, 1) != 1) return;
        Interlocked.Add(ref _restedTicks, System.Diagnostics.Stopwatch.GetTimestamp() - Volatile.Read(ref _asleepSince));
        _restFrames = 0;
        _wake();
    }

    public void Dispose() => _mixer.PlayPosted -= OnPlayPosted;
}
