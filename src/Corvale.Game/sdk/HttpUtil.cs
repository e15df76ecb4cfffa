using System.Net;
using WebRequest = Corvale.Engine.Web.WebRequest;

namespace Corvale.Game.Sdk;

public static class HttpUtil
{
    public const string StatusNotOk = "HttpStatusCode not OK.";

    /// <summary>
    /// Posts the bytes and waits for the answer's status; only 200 is success, the body is never read. Failures are
    /// raised without the address, whose query holds the signature.
    /// </summary>
    public static void Post(string url, byte[] data, int timeout)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url);
        var content = new ByteArrayContent(data);
        content.Headers.TryAddWithoutValidation("Content-Type", "application/json;charset=utf-8");
        request.Content = content;
        using var cancel = new CancellationTokenSource(timeout);
        HttpStatusCode status;
        try
        {
            using var response = WebRequest.SharedClient.Send(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
            status = response.StatusCode;
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"The upload took longer than {timeout} ms.");
        }
        catch (HttpRequestException e)
        {
            throw new HttpRequestException("The upload failed: " + e.Message, null, e.StatusCode);
        }

        if (status != HttpStatusCode.OK)
        {
            throw new HttpRequestException(StatusNotOk, null, status);
        }
    }
}
