/*
 * Checks that one FaultGuard turns a thrown exception into a false result and logs a repeating
 * fault only once.
 */
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Hosting;

public class FaultGuardTests
{
    [Fact]
    public void Faults_are_contained_and_each_kind_is_logged_once()
    {
        using var log = new LogCapture();
        var guard = new FaultGuard();
        var runs = 0;

        for (var frame = 0; frame < 5; frame++)
            Assert.False(guard.Run(() => { runs++; throw new InvalidOperationException("the brush broke"); }));
        Assert.False(guard.Run(() => throw new ArgumentException("no such layer")));
        Assert.True(guard.Run(() => runs++));

        // Five throwing runs and the successful one make 6; the lambda with the ArgumentException
        // leaves the counter alone.
        Assert.Equal(6, runs);
        Assert.Equal(1, log.Count("the brush broke"));
        Assert.Equal(1, log.Count("no such layer"));
    }
}
