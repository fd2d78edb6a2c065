/*
 * Exercises the single-instance lock and the message channel through which a later start hands its
 * arguments to the running one. The two tests share nothing but a temporary folder path, new for
 * each test because xUnit builds the class afresh. Dispose deletes that folder and throws if it is
 * missing, so each test must leave it in existence.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class InstanceChannelTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zonkbox-instance-" + Guid.NewGuid().ToString("N")[..12]);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The folder is not made here first, so the claim itself has to create it. A held lock is an
    /// ordinary status with no problem text.
    /// </summary>
    [Fact]
    public void TheFolderIsHeldUntilTheHolderLetsGoAndASecondClaimIsToldItIsHeld()
    {
        Assert.Equal(InstanceLockStatus.Acquired, InstanceLock.TryAcquire(_folder, out InstanceLock? first, out _));
        using (first)
        {
            Assert.Equal(InstanceLockStatus.HeldElsewhere, InstanceLock.TryAcquire(_folder, out InstanceLock? second, out string? problem));
            Assert.Null(second);
            Assert.Null(problem);
        }
        Assert.Equal(InstanceLockStatus.Acquired, InstanceLock.TryAcquire(_folder, out InstanceLock? again, out _));
        again!.Dispose();
    }

    [Fact]
    public void ASecondStartsArgumentsReachTheListenerWhichAnswers()
    {
        Directory.CreateDirectory(_folder);
        // A socket file a dead run left behind is replaced.
        File.WriteAllText(Path.Combine(_folder, InstanceChannel.FileName), "");
        var received = new List<IReadOnlyList<string>>();
        using var arrived = new ManualResetEventSlim();
        using (InstanceChannel? channel = InstanceChannel.Listen(_folder, a => { lock (received) received.Add(a); arrived.Set(); }))
        {
            Assert.NotNull(channel);

            Assert.True(InstanceChannel.Send(_folder, ["--opened-by-notification", "reminder 7"]));
            Assert.True(arrived.Wait(TimeSpan.FromMinutes(1)));
            // The text alone fills the whole limit, one byte per character, so anything the
            // message adds takes it over.
            Assert.False(InstanceChannel.Send(_folder, [new string('x', InstanceChannel.MaxMessageBytes)]));
            Assert.True(InstanceChannel.Send(_folder, []));
        }

        // The listener's callback takes the same lock when it adds to the list.
        lock (received)
        {
            Assert.Equal(["--opened-by-notification", "reminder 7"], received[0]);
        }
        Assert.False(File.Exists(Path.Combine(_folder, InstanceChannel.FileName)));
        Assert.False(InstanceChannel.Send(_folder, []));
    }
}
