/*
 * Checks WebServer against a local server: how post addresses are put together, and how failed and
 * stalled requests reach the callback. Requests finish while the fixture runs frames, so tests
 * start one, store the result in the callback and wait with RunUntil.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Web;
using Corvale.Game.Resources;
using Corvale.LocalServer.Http;

namespace Corvale.Game.Tests.Resources;

public sealed class WebServerTests : IDisposable
{
    private readonly ResourceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// An empty part takes its slash with it: "" and "method" give "/method", not "//method", and
    /// two empty parts leave the bare base address.
    /// </summary>
    [Theory]
    [InlineData("page", "method", "/page/method")]
    [InlineData("", "method", "/method")]
    [InlineData("page", "", "/page")]
    [InlineData("", "", "")]
    public void Post_address_leaves_out_empty_parts(string page, string method, string suffix) =>
        Assert.Equal(_f.Server.BaseUrl + suffix, WebServer.PostUrl(page, method));

    [Fact]
    public void A_failed_get_reaches_the_callback_and_is_logged()
    {
        using var log = new LogRecorder();
        WebRequest? result = null;
        var url = _f.Server.BaseUrl + "/none.json";
        // The callback is called on failure too, so callers have to look at the result's error
        // state.
        WebServer.instance.GetDataByUrl(url, r => result = r);
        _f.RunUntil(() => result is not null);
        Assert.True(result!.IsHttpError);
        Assert.True(log.Contains($"Get error: {result.Error}, url: {url}", LogLevel.Error));
    }

    [Fact]
    public void A_server_that_stops_sending_is_given_up_after_the_stall_limit()
    {
        // The body is 5000 bytes but sending stops after 10, so the request has begun and can
        // never complete.
        File.WriteAllText(Path.Combine(_f.WwwRoot, "packageinfo.json"), new string(' ', 5000));
        _f.Server.Shaping = _ => new ResponseShape { StallAfterBytes = 10 };
        WebRequest? result = null;
        WebServer.instance.GetDataByUrl(_f.Server.BaseUrl + "/packageinfo.json", r => result = r);
        // The larger step brings the stall limit nearer with fewer frames.
        _f.RunUntil(() => result is not null, dt: 0.5f);
        Assert.Equal("Request aborted", result!.Error);
    }

    [Fact]
    public void The_helper_object_is_made_again_after_a_scene_change_destroyed_it()
    {
        var first = WebServer.instance;
        Assert.Equal(WebServer.ObjectName, first.SceneObject.Name);
        // DestroyImmediate takes effect at once, so the next read of instance must notice that the
        // old object is gone and build another.
        Engine.Objects.SceneObject.DestroyImmediate(first.SceneObject);
        Assert.NotSame(first, WebServer.instance);
    }
}
