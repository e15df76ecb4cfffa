using System.Collections;

namespace Corvale.Game.Resources;

/// <summary>
/// The HTTP helper behaviour on the scene object "WebServer": each call runs one request as a routine and
/// hands the finished request to its callback on the main thread, whether it succeeded or not.
/// </summary>
public sealed class WebServer : Behaviour
{
    public const string ObjectName = "WebServer";

    /// <summary>Seconds without a byte after which a request is given up, so a stuck server cannot hang start-up.</summary>
    public const float StallSeconds = 30f;

    private static WebServer? _instance;
    private static EngineLoop? _instanceLoop;

    static WebServer() => ResettableState.Register(static () => (_instance, _instanceLoop) = (null, null));

    /// <summary>The helper; made on first use, and made again after a scene change destroyed it.</summary>
    public static WebServer instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed || _instanceLoop != EngineLoop.Current)
            {
                _instance = new SceneObject(ObjectName).AddComponent<WebServer>();
                _instanceLoop = EngineLoop.Current;
            }

            return _instance;
        }
    }

    public void GetDataByUrl(string url, Action<WebRequest> result) =>
        StartRoutine(Run(WebRequest.Get(url), result, "Get error: {0}, url: {1}"));

    public void GetData(string path, Action<WebRequest> result) =>
        GetDataByUrl(PackageConfig.Singleton.GetFtpUrl() + path, result);

    public void Post(string url, IReadOnlyDictionary<string, object?> data, Action<WebRequest> result) =>
        StartRoutine(Run(WebRequest.Post(url, Fields(data)), result, "post error+{0}==url=={1}"));

    public void Post(string page, string method, IReadOnlyDictionary<string, object?> data, Action<WebRequest> result) =>
        Post(PostUrl(page, method), data, result);

    public void PostFile(string page, string method, IReadOnlyDictionary<string, object?> data, byte[] file, Action<WebRequest> result) =>
        StartRoutine(Run(WebRequest.PostMultipart(PostUrl(page, method), Fields(data), "file", file), result, "post error+{0}==url=={1}"));

    /// <summary>photoServer + "/" + page + "/" + method, leaving out an empty part and its "/".</summary>
    public static string PostUrl(string page, string method)
    {
        var url = PackageConfig.Singleton.GetPackageInfo()?.photoServer ?? "";
        if (!string.IsNullOrEmpty(page))
        {
            url += "/" + page;
        }

        if (!string.IsNullOrEmpty(method))
        {
            url += "/" + method;
        }

        return url;
    }

    /// <summary>Waits for a sent request, aborting it once no byte has come for <paramref name="stallSeconds"/> of frame time.</summary>
    public static IEnumerator WaitWithStallLimit(WebRequest request, float stallSeconds)
    {
        var stall = stallSeconds;
        ulong seen = 0;
        while (!request.IsDone)
        {
            yield return null;
            var now = request.DownloadedBytes;
            if (now != seen)
            {
                seen = now;
                stall = stallSeconds;
            }
            else
            {
                stall -= EngineLoop.Current.Time.UnscaledDeltaTime;
                if (stall < 0)
                {
                    request.Abort();
                    stall = float.MaxValue;
                }
            }
        }
    }

    private static IEnumerator Run(WebRequest request, Action<WebRequest> result, string errorFormat)
    {
        request.Send();
        yield return WaitWithStallLimit(request, StallSeconds);
        try
        {
            result(request);
        }
        finally
        {
            if (!string.IsNullOrEmpty(request.Error))
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, errorFormat, request.Error, request.Url));
            }
        }
    }

    private static IEnumerable<KeyValuePair<string, string>> Fields(IReadOnlyDictionary<string, object?> data) =>
        data.Select(kv => new KeyValuePair<string, string>(
            kv.Key, Convert.ToString(kv.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""));
}
