using Blushbox.Platform.RemoteConfig;
using Blushbox.TestSupport;

namespace Blushbox.Platform.Tests;

public class RemoteConfigClientTests
{
    private static readonly TimeSpan TwelveHours = TimeSpan.FromHours(12);

    private sealed class Clock
    {
        public DateTime Now = new(2026, 3, 1, 8, 0, 0, DateTimeKind.Utc);
    }

    private static RemoteConfigClient Client(TempFolder data, string source, Clock? clock = null, int maxBytes = 1 << 20,
        double timeoutSeconds = 5)
    {
        var settings = new RemoteConfigSettings { Source = source, FetchTimeoutSeconds = timeoutSeconds, MaxDocumentBytes = maxBytes };
        return new RemoteConfigClient(settings, data.Path, data.Path, clock == null ? null : () => clock.Now);
    }

    private static async Task<RemoteConfigException> FetchFails(RemoteConfigClient client) =>
        await Assert.ThrowsAsync<RemoteConfigException>(() => client.FetchAsync(TimeSpan.Zero));

    [Fact]
    public async Task Fetches_over_http_and_serves_values_only_once_activated()
    {
        using var server = new LoopbackHttpServer
        {
            Body = """{"count": 12, "ratio": 0.5, "on": true, "name": "pink", "table": {"a": [1, 2]}, "nothing": null}""",
        };
        using var data = new TempFolder();
        using var client = Client(data, server.Address);
        await client.SetDefaultsAsync(new Dictionary<string, object?> { ["count"] = 3, ["only_default"] = false });

        await client.FetchAsync(TimeSpan.Zero);
        Assert.Equal(new ConfigValue("3", ValueSource.Default), client.GetValue("count"));

        Assert.True(await client.ActivateAsync());
        Assert.False(await client.ActivateAsync()); // nothing new the second time
        Assert.Equal(12, client.GetValue("count").LongValue);
        Assert.Equal(0.5, client.GetValue("ratio").DoubleValue);
        Assert.True(client.GetValue("on").BooleanValue);
        Assert.Equal("pink", client.GetValue("name").StringValue);
        Assert.Equal("""{"a": [1, 2]}""", client.GetValue("table").StringValue);
        Assert.Equal(ConfigValue.Static, client.GetValue("nothing"));
        Assert.Equal(["count", "name", "on", "only_default", "ratio", "table"], client.Keys.Order());
    }

    public static TheoryData<int, string, RemoteConfigErrorCode> BadAnswers => new()
    {
        { 500, "{}", RemoteConfigErrorCode.FetchFailed },
        { 404, "not here", RemoteConfigErrorCode.FetchFailed },
        { 200, "<html>maintenance</html>", RemoteConfigErrorCode.InvalidDocument },
        { 200, "[1, 2]", RemoteConfigErrorCode.InvalidDocument },
        { 200, "", RemoteConfigErrorCode.InvalidDocument },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task A_bad_answer_is_an_error_with_a_code_and_keeps_the_active_values(int status, string body, RemoteConfigErrorCode code)
    {
        using var server = new LoopbackHttpServer { Body = """{"count": 1}""" };
        using var data = new TempFolder();
        using var client = Client(data, server.Address);
        await client.FetchAsync(TimeSpan.Zero);
        await client.ActivateAsync();

        server.Status = status;
        server.Body = body;
        var error = await FetchFails(client);

        Assert.Equal(code, error.ErrorCode);
        Assert.False(await client.ActivateAsync());
        Assert.Equal(1, client.GetValue("count").LongValue);
    }

    [Fact]
    public async Task An_unreachable_server_is_a_fetch_failure()
    {
        int port;
        using (var probe = new LoopbackHttpServer()) port = new Uri(probe.Address).Port;
        using var data = new TempFolder();
        using var client = Client(data, $"http://127.0.0.1:{port}/config.json");

        Assert.Equal(RemoteConfigErrorCode.FetchFailed, (await FetchFails(client)).ErrorCode);
    }

    [Fact]
    public async Task Error_messages_leave_out_the_login_and_query_of_the_address()
    {
        using var server = new LoopbackHttpServer { Status = 503 };
        var address = new Uri(server.Address);
        using var data = new TempFolder();
        using var client = Client(data, $"http://reader:hunter2@127.0.0.1:{address.Port}/config.json?key=s3cret");

        var error = await FetchFails(client);

        Assert.Contains($"http://127.0.0.1:{address.Port}/config.json answered HTTP 503", error.Message);
        Assert.DoesNotContain("hunter2", error.Message);
        Assert.DoesNotContain("s3cret", error.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_oversized_download_is_refused_with_or_without_a_declared_length(bool sendLength)
    {
        using var server = new LoopbackHttpServer { Body = $$"""{"padding": "{{new string('x', 4000)}}"}""", SendLength = sendLength };
        using var data = new TempFolder();
        using var client = Client(data, server.Address, maxBytes: 1000);

        var error = await FetchFails(client);

        Assert.Equal(RemoteConfigErrorCode.InvalidDocument, error.ErrorCode);
        Assert.Contains("larger than 1000 bytes", error.Message);
    }

    [Fact]
    public async Task A_server_that_stalls_in_the_middle_of_the_document_times_out()
    {
        using var server = new LoopbackHttpServer { Body = """{"count": 12, "name": "pink"}""", StallAfterBytes = 5 };
        using var data = new TempFolder();
        using var client = Client(data, server.Address, timeoutSeconds: 0.5);

        var fetch = client.FetchAsync(TimeSpan.Zero);
        // Only a guard against hanging the test run; the client's own timeout is far shorter.
        Assert.Same(fetch, await Task.WhenAny(fetch, Task.Delay(TimeSpan.FromSeconds(30))));

        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => fetch);
        Assert.Equal(RemoteConfigErrorCode.FetchFailed, error.ErrorCode);
        Assert.Contains("did not answer in time", error.Message);
    }

    [Theory]
    [InlineData(302, "{}", "file:///etc/hostname", RemoteConfigErrorCode.FetchFailed)]
    [InlineData(301, "{}", "file:///dev/zero", RemoteConfigErrorCode.FetchFailed)]
    [InlineData(200, "{\"name\": \"\\ud800\"}", null, RemoteConfigErrorCode.InvalidDocument)]
    [InlineData(200, "{\"\\udc00\": 1}", null, RemoteConfigErrorCode.InvalidDocument)]
    public async Task Unexpected_failures_are_fetch_errors_with_a_code(int status, string body, string? location, RemoteConfigErrorCode code)
    {
        using var server = new LoopbackHttpServer { Status = status, Body = body, Location = location };
        using var data = new TempFolder();
        using var client = Client(data, server.Address);

        Assert.Equal(code, (await FetchFails(client)).ErrorCode);
    }

    [UnixFact]
    public async Task A_device_file_source_is_read_through_the_size_cap()
    {
        using var data = new TempFolder();
        using var client = Client(data, "/dev/zero", maxBytes: 100_000);

        var error = await FetchFails(client);

        Assert.Equal(RemoteConfigErrorCode.InvalidDocument, error.ErrorCode);
        Assert.Contains("larger than 100000 bytes", error.Message);
    }

    [UnixFact]
    public async Task A_fifo_source_nobody_writes_to_times_out()
    {
        using var data = new TempFolder();
        var fifo = data.File("config.fifo");
        Assert.Equal(0, MakeFifo(fifo, 0b110_000_000));
        using var client = Client(data, fifo, timeoutSeconds: 0.5);

        var fetch = client.FetchAsync(TimeSpan.Zero);
        // Only a guard against hanging the test run; the client's own deadline is far shorter.
        Assert.Same(fetch, await Task.WhenAny(fetch, Task.Delay(TimeSpan.FromSeconds(30))));

        var error = await Assert.ThrowsAsync<RemoteConfigException>(() => fetch);
        Assert.Equal(RemoteConfigErrorCode.FetchFailed, error.ErrorCode);
        Assert.Contains("did not answer in time", error.Message);
        // Let the reader blocked in the open go: a writer that opens and closes gives it an empty document.
        var release = Task.Run(() => new FileStream(fifo, FileMode.Open, FileAccess.Write).Dispose());
        await Task.WhenAny(release, Task.Delay(TimeSpan.FromSeconds(5)));
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    [Fact]
    public async Task Messages_name_files_relative_to_the_data_or_program_folder()
    {
        using var program = new TempFolder();
        using var data = new TempFolder();
        var settings = new RemoteConfigSettings { Source = Path.Combine(data.Path, "sub", "config.json") };
        using var inData = new RemoteConfigClient(settings, program.Path, data.Path);
        using var inProgram = new RemoteConfigClient(new RemoteConfigSettings { Source = "Content/config.json" }, program.Path, data.Path);

        var dataError = await FetchFails(inData);
        var programError = await FetchFails(inProgram);

        Assert.Equal("'sub/config.json' does not exist", dataError.Message);
        Assert.Equal("'Content/config.json' does not exist", programError.Message);
        Assert.Equal(Path.Combine("~", "x", "y.json"),
            inData.ShownPath(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "x", "y.json")));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/config.json", RemoteConfigErrorCode.InvalidSource)]
    [InlineData("", RemoteConfigErrorCode.InvalidSource)]
    [InlineData("missing/config.json", RemoteConfigErrorCode.FetchFailed)]
    public async Task Sources_the_client_cannot_use(string source, RemoteConfigErrorCode code)
    {
        using var data = new TempFolder();
        using var client = Client(data, source);
        Assert.Equal(code, (await FetchFails(client)).ErrorCode);
    }

    [Fact]
    public async Task Reads_a_file_relative_to_the_program_folder_and_refuses_an_oversized_one()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("config.json"), """{"open_ad_type": 2}""");
        using (var client = Client(data, "config.json"))
        {
            await client.FetchAsync(TimeSpan.Zero);
            await client.ActivateAsync();
            Assert.Equal(2, client.GetValue("open_ad_type").LongValue);
        }

        using var small = Client(data, "config.json", maxBytes: 8);
        Assert.Equal(RemoteConfigErrorCode.InvalidDocument, (await FetchFails(small)).ErrorCode);
    }

    [Fact]
    public async Task The_fetch_interval_holds_across_runs()
    {
        using var server = new LoopbackHttpServer { Body = """{"v": 1}""" };
        using var data = new TempFolder();
        var clock = new Clock();
        using (var first = Client(data, server.Address, clock))
        {
            await first.FetchAsync(TwelveHours);
            await first.ActivateAsync();
        }
        Assert.Equal(1, server.Requests);

        server.Body = """{"v": 2}""";
        clock.Now = clock.Now.AddHours(11.9);
        using (var secondRun = Client(data, server.Address, clock))
        {
            Assert.Equal(1, secondRun.GetValue("v").LongValue); // active values survive the restart
            await secondRun.FetchAsync(TwelveHours);
            Assert.Equal(1, server.Requests);
            await secondRun.FetchAsync(TimeSpan.Zero); // a debug build asks every time
            Assert.Equal(2, server.Requests);
            await secondRun.ActivateAsync();
            Assert.Equal(2, secondRun.GetValue("v").LongValue);
        }

        clock.Now = clock.Now.AddHours(12);
        using var later = Client(data, server.Address, clock);
        await later.FetchAsync(TwelveHours);
        Assert.Equal(3, server.Requests);

        clock.Now = clock.Now.AddDays(-2); // the clock was set back: the held values are not trusted
        await later.FetchAsync(TwelveHours);
        Assert.Equal(4, server.Requests);
    }

    [Fact]
    public async Task A_broken_state_file_starts_afresh()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("config.json"), """{"v": 5}""");
        File.WriteAllText(data.File("remote_config_state.json"), "{ not json");
        using var log = new LogCapture();

        using var client = Client(data, "config.json");
        Assert.Equal(ConfigValue.Static, client.GetValue("v"));
        await client.FetchAsync(TwelveHours);
        await client.ActivateAsync();
        Assert.Equal(5, client.GetValue("v").LongValue);
        Assert.Contains(log.Of(Engine.LogType.Warning), m => m.Contains("is unreadable"));
    }

    [Theory]
    [InlineData("{\"active\": {\"v\": null, \"w\": \"3\"}, \"fetched\": {\"v\": null}}", true)]
    [InlineData("null", false)]
    [InlineData("{\"active\": {\"v\": \"\\ud800\"}}", false)]
    [InlineData("{\"active\": {\"v\": \"caf\u00E9\"}}", false)]
    public void A_stored_null_is_no_value_and_an_unusable_state_file_is_logged(string content, bool readable)
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        File.WriteAllBytes(data.File("remote_config_state.json"), System.Text.Encoding.Latin1.GetBytes(content));

        using var client = Client(data, "config.json");

        Assert.Equal(ConfigValue.Static, client.GetValue("v"));
        Assert.Equal((0L, 0.0, false), (client.GetValue("v").LongValue, client.GetValue("v").DoubleValue, client.GetValue("v").BooleanValue));
        Assert.Equal(readable ? 3 : 0, client.GetValue("w").LongValue);
        Assert.Equal(readable ? 0 : 1, log.Count("is unreadable"));
    }

    [Theory]
    [InlineData("12", 12L, 12.0, false)]
    [InlineData("true", 0L, 0.0, true)]
    [InlineData("1", 1L, 1.0, true)]
    [InlineData("2.5", 0L, 2.5, false)]
    [InlineData("pink", 0L, 0.0, false)]
    public void Typed_reads_are_lenient(string text, long asLong, double asDouble, bool asBool)
    {
        var value = new ConfigValue(text, ValueSource.Remote);
        Assert.Equal((asLong, asDouble, asBool), (value.LongValue, value.DoubleValue, value.BooleanValue));
    }
}

/// <summary>A test that needs Unix device files and FIFOs.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "needs Unix device files and FIFOs";
    }
}
