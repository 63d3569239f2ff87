/*
 * Makes one FocusChanged listener throw on a bare Runtime and checks that the later listeners
 * still hear each change, that the exception does not reach the reporting call, and that the fault
 * is counted each time.
 */
using Silverback.Platform.Engine;

namespace Silverback.Platform.Tests.Engine;

public class ApplicationListenerTests
{
    [Fact]
    public void A_listener_that_throws_stops_neither_the_others_nor_the_host_and_is_counted_once_logged()
    {
        var rt = new Runtime();
        var log = new StringWriter();
        rt.Log.Output = log;
        var heard = new List<string>();
        rt.Application.FocusChanged += _ => throw new InvalidOperationException("boom");
        rt.Application.FocusChanged += f => heard.Add($"focus {f}");
        rt.Application.StateChanged += s => heard.Add($"state {s}");

        rt.Application.ReportFocus(false);
        rt.Application.ReportFocus(true);

        Assert.Equal(["focus False", "state Background", "focus True", "state Foreground"], heard);
        Assert.Equal(2, rt.FaultCount);
        Assert.Contains("InvalidOperationException: boom", rt.LastFault);
        // Two faults were counted but one line written: the repeat adds to FaultCount only.
        Assert.Single(log.ToString().Trim().Split('\n'));
    }
}
