/*
 * Hands work to a SideWorker in Begin and Finish pairs, checking that it has run exactly once when
 * Finish returns and that a throwing delegate leaves the worker usable.
 */
namespace CannonClash.Platform.Tests.Physics;

public class SideWorkerTests
{
    [Fact]
    public void EachHandedWorkRunsExactlyOnceWhicheverThreadTakesIt()
    {
        using var side = new SideWorker("test side worker");
        int runs = 0;
        Action work = () => Interlocked.Increment(ref runs);
        for (int i = 0; i < 2000; i++)
        {
            side.Begin(work);
            if (i % 2 == 0) Thread.SpinWait(200); // now and then the main thread has work of its own to do first
            side.Finish();
            // Checking every round catches a skipped or doubled run where it happens: after i = 4
            // the count must be 5.
            Assert.Equal(i + 1, Volatile.Read(ref runs));
        }
    }

    [Fact]
    public void AFaultOfTheWorkComesOutOfFinishAndTheWorkerGoesOn()
    {
        using var side = new SideWorker("test side worker");
        for (int i = 0; i < 20; i++)
        {
            side.Begin(() => throw new InvalidOperationException("boom"));
            Thread.Sleep(i % 2); // either thread may take it
            Assert.Equal("boom", Assert.Throws<InvalidOperationException>(side.Finish).Message);
            // Reuses the worker that has just faulted, so an exception left over would surface in
            // this second Finish.
            bool ran = false;
            side.Begin(() => ran = true);
            side.Finish();
            Assert.True(ran);
        }
    }
}
