/*
 * Tests tweens, sequences and delayed calls as the host's frame loop drives them. Each test gets a
 * started harness and a fresh element from Setup, starts tweens on it, advances time with Step or
 * RunFor, and compares the element's values with those worked out for that moment. Callbacks write
 * to a list or counter, so their order and number can be checked as well. Tweens and Time are
 * static state, so the class runs in the "Engine" collection, apart from other tests of that
 * collection.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;
using Zonkbox.TestSupport;

namespace Engine.Tests.Tweening;

[Collection("Engine")]
public class TweenTests
{
    /// <summary>
    /// The smallest component that TweenOpacity can act on; it only stores the value.
    /// </summary>
    private sealed class Fader : Component, IOpacityTarget
    {
        public float Opacity { get; set; } = 1f;
    }

    /// <summary>
    /// The host is started before the element is created. The caller owns the harness and has to
    /// dispose it, which the tests do with using (t).
    /// </summary>
    private static (HeadlessHarness T, RectTransform Rect) Setup()
    {
        var t = new HeadlessHarness();
        t.Host.Start();
        return (t, new GameObject("el").transform);
    }

    [Fact]
    public void TweenReachesItsEndOnTimeAndCompletesOnceInTheFrameLoop()
    {
        var (t, rect) = Setup();
        using (t)
        {
            rect.localScale = Vector3.Zero;
            int completes = 0;
            int completedAtFrame = -1;
            rect.TweenScale(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() =>
            {
                completes++;
                completedAtFrame = Engine.Timing.Time.frameCount;
            });
            // Step without a frame length uses 1/144 s, so 36 frames are 0.25 s, half of the
            // tween.
            t.Host.Step(36);
            Assert.Equal(0.5f, rect.localScale.X, 4);
            t.Host.Step(100);
            Assert.Equal(Vector3.One, rect.localScale);
            Assert.Equal(1, completes);
            // 0.5 s at 144 frames a second is frame 72. The 64 further frames must not complete it
            // again.
            Assert.Equal(72, completedAtFrame);
            Assert.Equal(0, Tweens.activeCount);
        }
    }

    [Fact]
    public void TwoTweensOnOneTargetBothRunAndBothComplete()
    {
        var (t, rect) = Setup();
        using (t)
        {
            var done = new List<string>();
            rect.TweenScale(1f, 0.2f).OnComplete(() => done.Add("grow"));
            rect.TweenScale(0f, 0.3f).OnComplete(() => done.Add("shrink"));
            t.Host.RunFor(0.5);
            // The second tween doesn't replace the first. The first ends at 0.2 s and the second
            // at 0.3 s, so the last value written is 0.
            Assert.Equal(["grow", "shrink"], done);
            Assert.Equal(Vector3.Zero, rect.localScale);
        }
    }

    [Fact]
    public void DelayStartCapturesTheValueWhenTheTweenReallyBegins()
    {
        var (t, rect) = Setup();
        using (t)
        {
            rect.TweenAnchorPosY(100f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f);
            t.Host.RunFor(0.1, dt: 0.01);
            rect.anchoredPosition = new Vector2(0, 50); // moved during the delay: the tween starts from here
            // At 0.5 s in all the delay has used 0.25 s and the tween is halfway from 50 to 100,
            // hence 75. A start value taken at creation would give 50.
            t.Host.RunFor(0.15 + 0.25, dt: 0.01);
            Assert.Equal(75f, rect.anchoredPosition.Y, 1);
        }
    }

    [Theory]
    // loop type, time, expected value for 1 -> 1.2 linear over 0.5 s
    [InlineData(LoopType.Yoyo, 0.25, 1.1f)]
    [InlineData(LoopType.Yoyo, 0.75, 1.1f)]
    [InlineData(LoopType.Yoyo, 1.0, 1.0f)]
    [InlineData(LoopType.Yoyo, 1.25, 1.1f)]
    [InlineData(LoopType.Restart, 0.75, 1.1f)]
    [InlineData(LoopType.Restart, 0.4, 1.16f)]
    public void EndlessLoopsRestartOrPlayBack(LoopType type, double time, float expected)
    {
        var (t, rect) = Setup();
        using (t)
        {
            // A loop count of -1 repeats without end. At 0.75 s the second loop is half done, so
            // Yoyo on its way down and Restart on its way up both read 1.1; at 0.4 s the first
            // loop has covered 0.8 of the 0.2 rise, giving 1.16.
            rect.TweenScale(1.2f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, type);
            t.Host.RunFor(time, dt: 0.01);
            Assert.Equal(expected, rect.localScale.X, 3);
        }
    }

    /// <summary>
    /// Grows and shrinks its element and rests for half a second after each full cycle. The tween
    /// lives only while the component is enabled: OnEnable makes a new one and OnDisable kills it.
    /// </summary>
    private sealed class Pulse : Component
    {
        public Tween? Tweener;
        public int Rests;
        private int _steps;

        protected override void OnEnable()
        {
            _steps = 0;
            Tweener = transform.TweenScale(1.2f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() =>
            {
                // One step is one direction and takes 0.5 s, so an even count means the element
                // has grown and shrunk back.
                if (++_steps % 2 == 0)
                {
                    StartRoutine(Rest());
                }
            });
        }

        private IEnumerator Rest()
        {
            Rests++;
            // The pause holds the endless tween at its resting value; Play then continues the same
            // tween, so the step count keeps its parity.
            Tweener!.Pause();
            yield return Wait.Seconds(0.5f);
            Tweener.Play();
        }

        protected override void OnDisable()
        {
            Tweener!.Pause();
            Tweener.Kill();
        }
    }

    [Fact]
    public void PulseWithARestAfterEachFullCycleAndKillOnDeactivation()
    {
        var (t, rect) = Setup();
        using (t)
        {
            var pulse = rect.gameObject.AddComponent<Pulse>();
            t.Host.RunFor(1.25); // grown, shrunk, resting
            Assert.Equal(1f, rect.localScale.X, 2);
            // A cycle is 1 s of movement and 0.5 s of rest, so 1.25 s falls in the middle of the
            // first rest.
            Assert.Equal(1, pulse.Rests);
            t.Host.RunFor(0.5); // rest over at 1.5 s, growing again for a quarter second
            Assert.Equal(1.1f, rect.localScale.X, 1);
            // Now at 3.25 s: the second cycle ended at 2.5 s and its rest at 3 s, so two rests
            // have begun.
            t.Host.RunFor(1.5);
            Assert.Equal(2, pulse.Rests);
            rect.gameObject.SetActive(false);
            float kept = rect.localScale.X;
            t.Host.RunFor(0.3);
            // Killing on deactivation leaves the scale where it was, neither finished nor put
            // back.
            Assert.Equal(kept, rect.localScale.X);
            Assert.False(pulse.Tweener!.isActive);
        }
    }

    [Fact]
    public void SequenceOfJoinedDelayedYoyoTweensWithAnIntervalLoopsEndlessly()
    {
        var (t, rect) = Setup();
        using (t)
        {
            var dots = Enumerable.Range(0, 4).Select(i => new GameObject($"dot{i}", rect.gameObject).transform).ToArray();
            Sequence seq = Tweens.Sequence(rect.gameObject);
            seq.Append(dots[0].TweenAnchorPosY(70f, 0.3f).SetLoops(2, LoopType.Yoyo));
            for (int i = 1; i < 4; i++)
            {
                // Join starts each tween together with the appended one, and the delay then shifts
                // it by 0.05 s per dot, so dot 3 starts at 0.15 s.
                seq.Join(dots[i].TweenAnchorPosY(70f, 0.3f).SetLoops(2, LoopType.Yoyo).SetDelay(0.05f * i));
            }
            seq.SetLoops(-1, LoopType.Restart).AppendInterval(1f);
            // The last dot ends at 0.15 + 2 * 0.3 = 0.75 s, and the interval adds 1 s even though
            // it is appended after SetLoops.
            Assert.Equal(1.75f, seq.duration, 4);
            int steps = 0;
            seq.OnStepComplete(() => steps++);

            t.Host.RunFor(0.3);
            Assert.Equal(70f, dots[0].anchoredPosition.Y, 0);
            t.Host.RunFor(0.15);
            // At 0.45 s dot 3 has had its delay of 0.15 s and one upward loop of 0.3 s.
            Assert.Equal(70f, dots[3].anchoredPosition.Y, 0);
            t.Host.RunFor(0.4); // 0.85 s: everything is down and resting
            Assert.All(dots, d => Assert.Equal(0f, d.anchoredPosition.Y, 3));
            // This brings the total to 1.75 + 0.45 = 2.2 s, so exactly one cycle has completed.
            t.Host.RunFor(1.75 - 0.85 + 0.45); // second cycle, dot3 at its peak
            Assert.Equal(1, steps);
            Assert.Equal(70f, dots[3].anchoredPosition.Y, 0);
        }
    }

    [Fact]
    public void SequenceCallbacksInsertsAndIntervalsKeepTheirTimes()
    {
        var (t, rect) = Setup();
        using (t)
        {
            var log = new List<string>();
            var fader = rect.gameObject.AddComponent<Fader>();
            // Appended items follow one another, while Insert places the fade at 0.25 s from the
            // start, whatever was appended before it. The fade therefore runs beside the second
            // half of the scaling and ends with it at 0.5 s, and the sequence still lasts 0.75 s.
            Sequence seq = Tweens.Sequence()
                .AppendCallback(() => log.Add($"start {Engine.Timing.Time.frameCount}"))
                .Append(rect.TweenScale(2f, 0.5f).SetEase(Ease.Linear))
                .AppendInterval(0.25f)
                .AppendCallback(() => log.Add($"after interval {Engine.Timing.Time.frameCount}"))
                .Insert(0.25f, fader.TweenOpacity(0f, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("faded")));
            seq.OnComplete(() => log.Add("sequence done"));
            t.Host.RunFor(0.375);
            // At 0.375 s the fade is half done, and the scaling has covered three quarters of the
            // way from 1 to 2.
            Assert.Equal(0.5f, fader.Opacity, 2);
            Assert.Equal(1.75f, rect.localScale.X, 2);
            t.Host.RunFor(1);
            // The first callback runs in the first frame, and 0.75 s at 144 frames a second is
            // frame 108. The sequence reports its own end only after its last callback.
            Assert.Equal(["start 1", "faded", "after interval 108", "sequence done"], log);
        }
    }

    [Fact]
    public void PauseRestartAndKillWithOrWithoutCompleting()
    {
        var (t, rect) = Setup();
        using (t)
        {
            var log = new List<string>();
            // Turning off auto-kill keeps the finished tween active, so that it can be restarted
            // further down.
            var a = rect.TweenAnchorPosX(100f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false)
                .OnComplete(() => log.Add("a complete"));
            t.Host.RunFor(1.0);
            // After 1 s, half went to the delay and half to the tween, which is 50 of 100.
            Assert.Equal(50f, rect.anchoredPosition.X, 1);
            a.Pause();
            t.Host.RunFor(1.0);
            Assert.Equal(50f, rect.anchoredPosition.X, 1);
            a.Restart();
            // Restart puts the start value back at once, without waiting for a frame, and also
            // ends the pause.
            Assert.Equal(0f, rect.anchoredPosition.X, 1);
            t.Host.RunFor(0.5); // the delay again
            Assert.Equal(0f, rect.anchoredPosition.X, 1);
            t.Host.RunFor(1.1);
            Assert.True(a.isComplete && a.isActive);
            a.Restart(includeDelay: false);
            t.Host.RunFor(0.25);
            Assert.Equal(25f, rect.anchoredPosition.X, 1);

            var b = rect.TweenScale(3f, 1f).OnComplete(() => log.Add("b complete"));
            t.Host.RunFor(0.1);
            // Completing on kill jumps to the end value and fires OnComplete, without another
            // frame.
            b.Kill(complete: true);
            Assert.Equal(3f, rect.localScale.X);
            var c = rect.TweenScale(0f, 1f).OnComplete(() => log.Add("c complete")).OnKill(() => log.Add("c killed"));
            t.Host.RunFor(0.1);
            // A plain kill keeps the current value and fires OnKill but not OnComplete.
            c.Kill();
            float kept = rect.localScale.X;
            t.Host.RunFor(1.5);
            Assert.Equal(kept, rect.localScale.X);
            // The second "a complete" comes from the restart without delay, which had 0.75 s left
            // at the check of 25 and ends during the last run.
            Assert.Equal(["a complete", "b complete", "c killed", "a complete"], log);
        }
    }

    [Fact]
    public void TweensOfADestroyedOwnerAreDroppedSilentlyAndThrowingCallbacksAreLogged()
    {
        var (t, rect) = Setup();
        using (t)
        {
            var log = new List<string>();
            rect.TweenScale(0f, 1f).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
            var other = new GameObject("other").transform;
            // The callback throws on each update, yet the tween must carry on to its end value.
            other.TweenScale(2f, 0.2f).OnUpdate(() => throw new InvalidOperationException("update broke"));
            t.Host.RunFor(0.1);
            GameObject.Destroy(rect.gameObject);
            t.Host.RunFor(2);
            // Destroying the owner fires neither OnComplete nor OnKill, unlike an explicit Kill.
            Assert.Empty(log);
            Assert.Equal(2f, other.localScale.X);
            Assert.Contains(t.Errors, e => e.Contains("OnUpdate") && e.Contains("update broke"));
            Assert.Equal(0, Tweens.activeCount);
        }
    }

    [Fact]
    public void GenericTweensAndDelayedCalls()
    {
        var (t, _) = Setup();
        using (t)
        {
            float volume = 0;
            bool called = false;
            // Tweens.To reads and writes through the two delegates, so it can drive a local
            // variable or a colour that belongs to no object.
            Tweens.To(() => volume, v => volume = v, 1f, 0.5f).SetEase(Ease.Linear);
            Tweens.DelayedCall(0.3f, () => called = true);
            Color c = Color.black;
            Tweens.To(() => c, v => c = v, Color.white, 0.5f).SetEase(Ease.Linear);
            // 0.25 s is half of both tweens and still before the call at 0.3 s; the next 0.1 s
            // passes it.
            t.Host.RunFor(0.25);
            Assert.Equal(0.5f, volume, 2);
            Assert.Equal(0.5f, c.g, 2);
            Assert.False(called);
            t.Host.RunFor(0.1);
            Assert.True(called);
        }
    }
}
