/*
 * Pins the exact text and bytes the SDK uploads: the JSON form of each value, the parameters added
 * to an address, and the key, ciphertext and signature of one fixed batch. The sender chain is
 * built from the inside out, so a text passes through the adaptor, which turns it into bytes, then
 * encryption, then signing, and ends in a RecordingHttp that takes the place of the network. The
 * expected cryptographic values are constants, so a change to the key, padding or signing order
 * shows up here.
 */
using System.Text;
using Corvale.Game.Kernel;
using Corvale.Game.Sdk;

namespace Corvale.Game.Tests.Sdk;

public sealed class JsonAndUploadTests
{
    /// <summary>
    /// Escapes work on UTF-16 units, so the emoji becomes two of them, in lower-case hex. NaN and
    /// the infinities are quoted because JSON has no number for them, 1.50m keeps its trailing
    /// zero, and an enum is written as its name.
    /// </summary>
    public static TheoryData<object?, string> JsonCases => new()
    {
        { "中", "\"\\u4e2d\"" },
        { "a\tb", "\"a\\tb\"" },
        { "\u007f", "\"\\u007f\"" },
        { "a/b", "\"a/b\"" },
        { "\"\\\b\f\n\r", "\"\\\"\\\\\\b\\f\\n\\r\"" },
        { "\u0001 ~", "\"\\u0001 ~\"" },
        { "😀", "\"\\ud83d\\ude00\"" },
        { 'x', "\"x\"" },
        { 100.0, "100" },
        { 0.1, "0.1" },
        { 1.5, "1.5" },
        { 95.5f, "95.5" },
        { 0.1f, "0.1" },
        { 1e20, "1E+20" },
        { 1e-7, "1E-07" },
        { -0.0, "-0" },
        { double.NaN, "\"NaN\"" },
        { double.PositiveInfinity, "\"Infinity\"" },
        { float.NegativeInfinity, "\"-Infinity\"" },
        { 1.50m, "1.50" },
        { long.MinValue, "-9223372036854775808" },
        { ulong.MaxValue, "18446744073709551615" },
        { (byte)7, "7" },
        { (ushort)65535, "65535" },
        { true, "true" },
        { null, "null" },
        { SexType.Girl, "\"Girl\"" },
    };

    [Theory]
    [MemberData(nameof(JsonCases))]
    public void The_json_writer_writes_each_value_in_its_fixed_form(object? value, string expected)
    {
        var map = new OrderedDictionary<string, object?> { ["v"] = value };
        Assert.Equal("{\"v\":" + expected + "}", new StandardToJsoner().ToJson(map));
    }

    [Fact]
    public void Maps_keep_insertion_order_lists_nest_and_nothing_has_spaces()
    {
        // The keys are deliberately out of alphabetical order, so a writer that sorted them would
        // fail.
        var inner = new OrderedDictionary<string, object?> { ["z"] = 1, ["a"] = new List<object?>() };
        var map = new OrderedDictionary<string, object?> { ["b"] = inner, ["a"] = new OrderedDictionary<string, object?>(), ["c"] = new List<object?> { 1, "x", null } };
        map["b"] = inner; // replacing keeps the position
        Assert.Equal("{\"b\":{\"z\":1,\"a\":[]},\"a\":{},\"c\":[1,\"x\",null]}", new StandardToJsoner().ToJson(map));
    }

    /// <summary>
    /// An address with a slash gets a plain ? or &amp;. In the cases without one, the address is
    /// treated as percent-encoded text, so the added part is encoded too: %3F, %3D and %26. An
    /// empty address, key or value leaves the address as it was.
    /// </summary>
    [Theory]
    [InlineData("a/b", "k", "v", "a/b?k=v")]
    [InlineData("a/b?", "k", "v", "a/b?k=v")]
    [InlineData("a/b?x=1", "k", "v", "a/b?x=1&k=v")]
    [InlineData("ab", "k", "v", "ab%3Fk%3Dv")]
    [InlineData("ab%3Fx%3D1", "k", "v", "ab%3Fx%3D1%26k%3Dv")]
    [InlineData("a/b", "k", "", "a/b")]
    [InlineData("a/b", "", "v", "a/b")]
    [InlineData("", "k", "v", "")]
    public void AddUrlParam_picks_the_separator_the_address_needs(string url, string key, string value, string expected) =>
        Assert.Equal(expected, UrlUtil.AddUrlParam(url, key, value));

    // Expected values computed outside the code under test, with openssl:
    //   key  = md5("999123" + salt);  ct = aes-128-ecb(first 16 chars of key);  sig = hmac-sha1(key text, ct).
    private const string Salt = "0123456789abcdef0123456789abcdef";
    private const string Key = "de040d2951580e7bf557d0130f5b65d5";
    private const string Body = "{\"head\":{\"batchDataId\":\"b1\"},\"content\":[{\"msgId\":\"m1\",\"msgType\":\"custom.event\"}]}";
    /// <summary>
    /// Body is 81 bytes, which padding brings to 96, hence 192 hex digits.
    /// </summary>
    private const string Cipher = "20b109cc94569f3f7d1b6f7476ca07d3a33bd676fb84f24aa9ad385a2c1b651ce07ccc17042f6b53fb164c9d08aa973a"
        + "a82513a1f1cc46ab490b0b0c613e99d1b67b0183134e750682514723937e31c5c7e710f9b29673fa97be2895a1fc58a7";
    private const string Sign = "42b24063337829d2d89616ed15fe9eb9f45699cf";

    [Fact]
    public void Key_ciphertext_and_signature_of_a_fixed_batch_match_independent_values()
    {
        Assert.Equal(Key, OsselSDK.BuildKey("999123", Salt));
        var cipher = EncryptUtil.Encrypt(Encoding.UTF8.GetBytes(Body), Key);
        Assert.Equal(Cipher, Convert.ToHexStringLower(cipher));
        // The signature covers the ciphertext, not the readable body, so encryption has to come
        // first.
        Assert.Equal(Sign, new HmacSha1Signer(Key).Sign(cipher));
        Assert.Equal(Body, Encoding.UTF8.GetString(EncryptUtil.Decrypt(cipher, Key)));
        // Sixteen bytes fill one AES block exactly, yet the result has 32 bytes, because the
        // padding then adds a whole block.
        Assert.Equal("5cc57c4a24ec3fc9fd252c3030bee1807a2cfb2e1322167d34b0430f9ed16abe",
            Convert.ToHexStringLower(EncryptUtil.Encrypt(Encoding.UTF8.GetBytes("0123456789abcdef"), Key)));
    }

    [Fact]
    public void The_chain_posts_the_ciphertext_to_the_signed_address()
    {
        var http = new RecordingHttp();
        var key = OsselSDK.BuildKey("999123", Salt);
        var sign = new SignHttpMessageSender(http, new HmacSha1Signer(key));
        var encrypt = new EncryptHttpMessageSender(sign, new DefaultMessageEncryptor(key));
        new AdaptorHttpMessageSender("http://127.0.0.1:1/bisdk/batchpush?appId=999123", encrypt, new UTF8Encoding(false)).Send(Body);

        var (url, body) = Assert.Single(http.Posts);
        // The encrypting sender adds crypto=1 before the signing sender adds sign. The signature
        // equals the one made from the ciphertext alone, so the address is not part of what is
        // signed.
        Assert.Equal("http://127.0.0.1:1/bisdk/batchpush?appId=999123&crypto=1&sign=" + Sign, url);
        Assert.Equal(Cipher, Convert.ToHexStringLower(body));
    }

    [Fact]
    public void An_empty_key_is_an_error_not_a_silent_delivery_and_an_empty_body_posts_nothing()
    {
        var http = new RecordingHttp();
        var encrypt = new EncryptHttpMessageSender(new SignHttpMessageSender(http, new HmacSha1Signer("")), new DefaultMessageEncryptor(""));
        // A body with an empty key has to throw; posting it or dropping it quietly would hide the
        // wrong setup.
        Assert.Throws<InvalidOperationException>(() => encrypt.Send("http://127.0.0.1/x?a=1", [1, 2, 3]));
        // An empty body returns without an exception even with the empty key, so it goes no
        // further than a quiet return.
        encrypt.Send("http://127.0.0.1/x?a=1", []);
        Assert.Empty(http.Posts);
    }

    internal sealed class RecordingHttp : IHttpMessageSender
    {
        public List<(string Url, byte[] Body)> Posts { get; } = [];

        /// <summary>
        /// While this is set, Send throws it and records nothing, which lets a test imitate a
        /// failed post.
        /// </summary>
        public Exception? Fail { get; set; }

        public void Send(string url, byte[] msg)
        {
            // The lock keeps the list whole when sends come from more than one thread.
            lock (Posts)
            {
                if (Fail is not null)
                {
                    throw Fail;
                }

                Posts.Add((url, msg));
            }
        }
    }
}
