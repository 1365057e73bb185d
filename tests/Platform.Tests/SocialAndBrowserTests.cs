/*
 * Checks two platform services without a real SDK or browser: an SDK that becomes ready only after
 * the host has stepped frames, and a browser opener that accepts http, https and file addresses
 * and refuses other schemes with a warning.
 */
using Blushbox.Engine;
using Blushbox.Platform.Browser;
using Blushbox.Platform.Social;
using Blushbox.TestSupport;

namespace Blushbox.Platform.Tests;

public class SocialAndBrowserTests
{
    [Fact]
    public void The_social_sdk_initialises_on_a_later_frame_and_records_activations_only_after()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var sdk = new SocialSdk();
        var completed = 0;

        // Called before Init, so it must leave a warning and no activation; only the call after
        // the steps is counted, hence one activation below.
        sdk.ActivateApp();
        sdk.Init(() => completed++);
        Assert.False(sdk.IsInitialized);
        host.Step(2);
        sdk.ActivateApp();
        // Init on an SDK that is already ready must still run its callback, and without another
        // frame, since no step follows before completed is expected to be 2.
        sdk.Init(() => completed++);

        Assert.True(sdk.IsInitialized);
        Assert.Equal(2, completed);
        Assert.Equal(1, sdk.Activations);
        Assert.Equal(1, log.Count(SocialSdk.ActivationLine));
        Assert.Single(log.Of(LogType.Warning), w => w.Contains("before initialisation"));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/notice")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("data:text/html,hello")]
    public void The_system_browser_is_never_asked_for_anything_but_web_pages_and_files(string address)
    {
        using var log = new LogCapture();
        Assert.False(SystemBrowser.IsOpenable(new Uri(address)));
        Assert.False(new SystemBrowser().Open(new Uri(address)));
        Assert.Contains(log.Of(LogType.Warning), w => w.Contains("not a web page or a local file"));
    }

    [Theory]
    [InlineData("https://example.org/notice")]
    [InlineData("http://example.org/notice")]
    [InlineData("file:///opt/blushbox/Content/policy/privacy.html")]
    public void Web_pages_and_files_are_openable(string address) => Assert.True(SystemBrowser.IsOpenable(new Uri(address)));
}
