/*
 * Runs real analytics clients against a loopback collector and follows records from the call
 * through batching, encryption, signing, disk storage and posting to the collector's own checks.
 * Core() creates each client and remembers it, so that Dispose can stop them before the collector
 * goes. The clients work in the background, so tests poll with SdkAssert.WaitFor, and use a short
 * sleep where they must show that something does not happen. Some tests replace the HTTP sender,
 * some plant files in the store directory before a client starts, and others post hand-built
 * bodies without a client.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Corvale.Game.Sdk;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Sdk;

public sealed class ChainTests : IDisposable
{
    private readonly LoopbackCollector h = new();
    /// <summary>
    /// A test may start several clients on the same store directory, so each one is kept for
    /// shutdown.
    /// </summary>
    private readonly List<OsselSDK> cores = [];

    public void Dispose()
    {
        // Clients stop first because they post to the collector. The outage test has already shut
        // its first client down by then, so Shutdown must bear a second call.
        foreach (var core in cores)
        {
            core.Shutdown();
        }

        h.Dispose();
    }

    /// <summary>
    /// Without a sender of its own the client posts to the loopback collector; with one, the test
    /// decides what becomes of each post.
    /// </summary>
    private OsselSDK Core(IHttpMessageSender? http = null)
    {
        var core = OsselSDK.Create(h.QuickConfig(http));
        cores.Add(core);
        return core;
    }

    [Fact]
    public void A_role_login_reaches_the_collector_with_its_keys_in_the_fixed_order()
    {
        var core = Core();
        // The account login comes first so that the role record gains an accountId. The custom
        // event in the next test is sent without one and has no such key.
        core.OnAccountLogin("acc-1");
        core.OnRoleLogin(new RoleInfo { RoleId = "42", RoleName = "Ana", RoleLevel = 3 });
        SdkAssert.WaitFor(() => h.Store.MessagesOfType("role.login").Count == 1);

        var body = h.Store.MessagesOfType("role.login")[0].Body;
        Assert.Equal(["msgType", "loginFlag", "RoleId", "RoleName", "RoleLevel", "msgId", "timestamp", "accountId", "onlineSessionId"],
            SdkAssert.Keys(body));
        Assert.Single(h.Store.MessagesOfType("account.login"));
    }

    [Fact]
    public void The_batch_head_carries_its_keys_in_order_and_a_custom_event_gets_the_role_after_the_common_keys()
    {
        var http = new JsonAndUploadTests.RecordingHttp();
        var core = Core(http);
        core.OnRoleLogin(new RoleInfo { RoleId = "1" });
        core.OnEvent(new CustomEvent { EventId = "client.event", EventDesc = "打开游戏" });
        SdkAssert.WaitFor(() => http.Posts.Count > 0);

        // The body is encrypted with a key built from the app id and the salt, so both must match
        // the client's configuration for the decryption to work.
        var key = OsselSDK.BuildKey("999123", LoopbackCollector.Salt);
        var json = Encoding.UTF8.GetString(EncryptUtil.Decrypt(http.Posts[0].Body, key));
        using var doc = JsonDocument.Parse(json);
        var head = doc.RootElement.GetProperty("head");
        Assert.Equal(["datasource", "msgVersion", "programLanguage", "osselSDKVersion", "appId", "appVersion", "channel", "channelDesc", "deviceId",
            "os", "platform", "deviceBrand", "deviceModel", "network", "deviceScreen", "clientIp", "CPU", "memory", "osversion", "batchDataId", "batchTimestamp"],
            head.EnumerateObject().Select(p => p.Name));
        // The client writes clientIp as an explicit null; the key is not left out.
        Assert.Equal(JsonValueKind.Null, head.GetProperty("clientIp").ValueKind);
        var custom = doc.RootElement.GetProperty("content").EnumerateArray().Single(m => m.GetProperty("msgType").GetString() == "custom.event");
        // Only RoleId was set on the role, so no key for its name or level appears.
        Assert.Equal(["msgType", "EventBody", "EventId", "EventDesc", "RoleId", "msgId", "timestamp", "onlineSessionId"], custom.EnumerateObject().Select(p => p.Name));
        // Looks at the raw text, because parsing would turn the escapes back into characters and
        // hide how they were written.
        Assert.Contains("\\u6253\\u5f00", json, StringComparison.Ordinal);
    }

    [Fact]
    public void Batches_survive_a_collector_outage_on_disk_and_reach_it_once_at_the_next_start()
    {
        var down = new JsonAndUploadTests.RecordingHttp { Fail = new HttpRequestException("down") };
        var first = Core(down);
        for (var i = 0; i < 120; i++)
        {
            first.OnEvent("e" + i, "d");
        }

        // Three batches (50, 50, 20): tried, stored, retried once by the resend worker, left on disk.
        SdkAssert.WaitFor(() => h.StoredFiles().Length == 3 && first.Heartbeat is not null);
        // Gives the resend worker time for its own failing attempt, so the count below shows that
        // a failed retry does not delete the files.
        Thread.Sleep(200);
        first.Shutdown();
        Assert.Equal(3, h.StoredFiles().Length);
        Assert.Equal(0, h.Store.MessageCount);

        // A second client on the same directory, now with a working collector, must send the 120
        // stored events and its own: 121 in all.
        Core().OnEvent("after", "d");
        SdkAssert.WaitFor(() => h.Store.MessageCount == 121);
        SdkAssert.WaitFor(() => h.StoredFiles().Length == 0);
        Assert.Equal(0, h.Store.DuplicateMessageIds);
    }

    [Fact]
    public void Quiet_mode_stores_batches_and_ending_it_posts_them()
    {
        var core = Core();
        core.Quiet();
        for (var i = 0; i < 60; i++)
        {
            core.OnEvent("q" + i, "d");
        }

        // Sixty events split into batches of 50 and 10, hence two files.
        SdkAssert.WaitFor(() => h.StoredFiles().Length == 2);
        // Leaves time for a wrong post to arrive before the check that the collector is still
        // empty.
        Thread.Sleep(100);
        Assert.Equal(0, h.Store.MessageCount);
        core.EndQuiet();
        SdkAssert.WaitFor(() => h.Store.MessageCount == 60 && h.StoredFiles().Length == 0);
    }

    [Fact]
    public void Store_files_from_an_earlier_run_are_checked_before_posting()
    {
        // The files are planted before any client exists, as if an earlier run had left them. Only
        // the first holds a complete batch.
        Directory.CreateDirectory(h.StoreDir);
        var good = Guid.NewGuid().ToString("D");
        File.WriteAllText(Path.Combine(h.StoreDir, good), "{\"head\":{\"batchDataId\":\"planted\"},\"content\":[{\"msgId\":\"p1\",\"msgType\":\"x\"}]}");
        var empty = Guid.NewGuid().ToString("D");
        File.WriteAllText(Path.Combine(h.StoreDir, empty), "");
        var half = Guid.NewGuid().ToString("D");
        File.WriteAllText(Path.Combine(h.StoreDir, half), "{\"head\":{\"batch");
        var binary = Guid.NewGuid().ToString("D");
        // The byte 0xff never occurs in UTF-8, so this file cannot be read as text.
        File.WriteAllBytes(Path.Combine(h.StoreDir, binary), [0xff, 0xfe, 0x00, 0x81]);
        // An unfinished temporary file. It must leave the store directory, but it is not among the
        // four files set aside.
        File.WriteAllText(Path.Combine(h.StoreDir, Guid.NewGuid().ToString("D") + ".tmp"), "{\"he");
        File.WriteAllText(Path.Combine(h.StoreDir, "notes.txt"), "foreign");
        Directory.CreateDirectory(Path.Combine(h.StoreDir, "sub"));

        Core().OnEvent("new", "d");
        // Two messages are expected: p1 from the planted batch and the new event.
        SdkAssert.WaitFor(() => h.Store.MessageCount == 2);
        SdkAssert.WaitFor(() => h.StoredFiles().Length == 0);
        var bad = Directory.GetFiles(h.StoreDir + ".bad").Select(Path.GetFileName).ToList();
        Assert.Equal(4, bad.Count);
        // Matches on the start of the name, so a set-aside file may carry a suffix.
        Assert.All(new[] { empty, half, binary, "notes.txt" }, n => Assert.Contains(bad, b => b!.StartsWith(n, StringComparison.Ordinal)));
        Assert.True(Directory.Exists(Path.Combine(h.StoreDir, "sub")));
        Assert.Contains("p1", h.Store.MessageIds());
    }

    // Whole JSON that the collector refuses every time it is posted.
    [Theory]
    [InlineData("{\"head\":{},\"content\":[{\"msgId\":\"r1\"}]}")]
    [InlineData("{\"head\":{\"batchDataId\":7},\"content\":[{\"msgId\":\"r1\"}]}")]
    [InlineData("{\"head\":{\"batchDataId\":\"r\"},\"content\":[{\"msgType\":\"x\"}]}")]
    [InlineData("{\"head\":{\"batchDataId\":\"r\"},\"content\":[{\"msgId\":\"r1\"},3]}")]
    [InlineData("{\"head\":{\"batchDataId\":\"r\"},\"content\":[{\"msgId\":null}]}")]
    public void A_stored_file_the_collector_would_refuse_is_set_aside_and_the_other_batches_still_go(string refused)
    {
        // The cases are a missing batch id, a batch id that is a number, a message without an id,
        // an entry that is no object and a null message id. All of them parse as JSON, so a syntax
        // check alone would let them through.
        Directory.CreateDirectory(h.StoreDir);
        var bad = Guid.NewGuid().ToString("D");
        File.WriteAllText(Path.Combine(h.StoreDir, bad), refused);
        var good = Guid.NewGuid().ToString("D");
        File.WriteAllText(Path.Combine(h.StoreDir, good), "{\"head\":{\"batchDataId\":\"kept\"},\"content\":[{\"msgId\":\"k1\",\"msgType\":\"x\"}]}");
        var log = new RecordingOsselLogger();
        var logger = OsselLog.Logger;
        // The logger is static, so the finally block restores it even when the wait fails;
        // otherwise later tests would write to this one.
        OsselLog.Logger = log;
        try
        {
            Core().OnEvent("new", "d");
            SdkAssert.WaitFor(() => h.Store.MessageCount == 2 && h.StoredFiles().Length == 0);
        }
        finally
        {
            OsselLog.Logger = logger;
        }

        Assert.Contains("k1", h.Store.MessageIds());
        // Zero refusals shows that the client found the bad file itself, before posting it.
        Assert.Equal(0, h.Collector.Refused);
        Assert.Single(Directory.GetFiles(h.StoreDir + ".bad"), f => Path.GetFileName(f).StartsWith(bad, StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.StartsWith("Warn ", StringComparison.Ordinal) && l.Contains("set aside " + bad, StringComparison.Ordinal));
    }

    /// <summary>
    /// Only a wrong signature is answered with 403; the other faults get 400.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> RefusedPosts => new()
    {
        { "sign", HttpStatusCode.Forbidden },
        { "padding", HttpStatusCode.BadRequest },
        { "json", HttpStatusCode.BadRequest },
        { "crypto", HttpStatusCode.BadRequest },
    };

    [Theory]
    [MemberData(nameof(RefusedPosts))]
    public async Task The_collector_refuses_a_bad_post_and_stores_nothing(string fault, HttpStatusCode expected)
    {
        var key = OsselSDK.BuildKey("999123", LoopbackCollector.Salt);
        // The post starts out valid and each fault breaks one part of it. For "json" the text is
        // cut short but still encrypted and signed correctly.
        var plain = fault == "json" ? "{\"head\":" : "{\"head\":{\"batchDataId\":\"b\"},\"content\":[{\"msgId\":\"m\"}]}";
        var body = EncryptUtil.Encrypt(Encoding.UTF8.GetBytes(plain), key);
        if (fault == "padding")
        {
            // A last block that decrypts to garbage padding, correctly signed.
            using var aes = Aes.Create();
            aes.Key = EncryptUtil.GetSecretKey(key);
            // The plain bytes run from 100 to 131. The last one would be read as the padding
            // length, and 131 is far more than the 16-byte AES block.
            body = aes.EncryptEcb(new byte[32].Select((_, i) => (byte)(i + 100)).ToArray(), PaddingMode.None);
        }

        // Signed after the body may have been replaced, so the padding case passes the signature
        // check and fails at decryption.
        var sign = new HmacSha1Signer(key).Sign(body);
        if (fault == "sign")
        {
            sign = "0" + sign![1..];
        }

        // Declares the body as unencrypted although it is encrypted; the signature still matches.
        var crypto = fault == "crypto" ? "0" : "1";
        using var client = new HttpClient();
        var answer = await client.PostAsync($"{h.Server.BaseUrl}/bisdk/batchpush?appId=999123&crypto={crypto}&sign={sign}", new ByteArrayContent(body));
        Assert.Equal(expected, answer.StatusCode);
        Assert.Equal(0, h.Store.MessageCount);
        Assert.Equal(0, h.Store.BatchCount);
    }

    [Fact]
    public async Task A_batch_posted_twice_is_stored_once_and_its_repeat_counted()
    {
        var key = OsselSDK.BuildKey("999123", LoopbackCollector.Salt);
        var body = EncryptUtil.Encrypt(Encoding.UTF8.GetBytes("{\"head\":{\"batchDataId\":\"b\"},\"content\":[{\"msgId\":\"m\"}]}"), key);
        var url = $"{h.Server.BaseUrl}/bisdk/batchpush?appId=999123&crypto=1&sign={new HmacSha1Signer(key).Sign(body)}";
        using var client = new HttpClient();
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(url, new ByteArrayContent(body))).StatusCode);
        // The repeat must also be answered with 200, because the client keeps a batch on disk
        // after any other status.
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(url, new ByteArrayContent(body))).StatusCode);
        Assert.Equal(1, h.Store.MessageCount);
        Assert.Equal(1, h.Store.RepeatedPosts);
    }

    [Fact]
    public void Status_other_than_200_is_a_failure_and_the_batch_stays_stored()
    {
        // 204 counts as success in HTTP generally, which makes it a good probe that the client
        // accepts 200 alone.
        h.Server.Shaping = _ => new Corvale.LocalServer.Http.ResponseShape { Status = 204 };
        var core = Core();
        core.OnEvent("x", "d");
        SdkAssert.WaitFor(() => h.StoredFiles().Length == 1);
        // Leaves time for further attempts; the batch must still be there, and as a single file.
        Thread.Sleep(200);
        Assert.Single(h.StoredFiles());
    }

    /// <summary>
    /// An empty file gives an empty id and a trailing newline is kept, so the text is neither
    /// trimmed nor replaced. The bytes with 0xff are not valid UTF-8 and lead to a new id.
    /// </summary>
    [Theory]
    [InlineData("", null, "")]
    [InlineData("abc\n", null, "abc\n")]
    [InlineData(null, new byte[] { 0, 1, 2, 0xff }, null)]
    public void The_device_id_file_is_used_unchanged_when_it_is_text_and_set_aside_when_it_is_not(string? text, byte[]? bytes, string? expected)
    {
        var env = new OsselSDKEnvironment(h.WorkDir, "LinuxPlayer");
        Directory.CreateDirectory(Path.GetDirectoryName(env.DeviceIdPath)!);
        if (text is not null)
        {
            File.WriteAllText(env.DeviceIdPath, text);
        }
        else
        {
            File.WriteAllBytes(env.DeviceIdPath, bytes!);
        }

        var id = env.DeviceId;
        if (expected is not null)
        {
            Assert.Equal(expected, id);
            return;
        }

        Assert.True(Guid.TryParseExact(id, "D", out _));
        Assert.True(File.Exists(env.DeviceIdPath + ".bad"));
        // A second environment on the same directory reads the same id, so the new one was written
        // to disk.
        Assert.Equal(id, new OsselSDKEnvironment(h.WorkDir, "LinuxPlayer").DeviceId);
    }
}
