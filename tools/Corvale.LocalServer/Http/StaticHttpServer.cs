using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Corvale.LocalServer.Http;

/// <summary>
/// The HTTP server on 127.0.0.1 for a folder of files (the built resources and the package info), on Kestrel:
/// GET and HEAD with byte ranges, keep-alive with an idle time-out, limits on heads and bodies, no directory
/// listings. Targets that are not plain paths below the folder are refused as they were sent, before any
/// normalising, and a file reached through a symbolic link is not served. A POST goes to <see cref="PostHandler"/>
/// when one is set (the analytics collector), otherwise it is refused.
/// </summary>
public sealed class StaticHttpServer : IDisposable
{
    private const int MaxHeaderBytes = 16 * 1024;
    private const int MaxBodyBytes = 8 * 1024 * 1024;
    private const string ContentType = "application/octet-stream";

    private readonly string _root;
    private readonly int _port;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private WebApplication? _app;

    public StaticHttpServer(string root, int port = 0)
    {
        _root = Path.GetFullPath(root);
        _port = port;
    }

    public int Port { get; private set; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public string Root => _root;

    /// <summary>A connection that sends no request for this long (or takes this long over a request's head) is closed.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The clock the shaped responses pace themselves by.</summary>
    public TimeProvider Time { get; init; } = ServerClock.System;

    /// <summary>Chooses a misbehaviour per request path (tests); null serves normally.</summary>
    public Func<string, ResponseShape?>? Shaping { get; set; }

    /// <summary>
    /// Serves a file's body made fresh for each GET: the request path and the file's full path in, the body out,
    /// or null to send the file as it is (the package info's maintenance windows).
    /// </summary>
    public Func<string, string, byte[]?>? Rewrite { get; set; }

    /// <summary>Answers a POST: the request target and the raw body in, the status code out.</summary>
    public Func<string, byte[], int>? PostHandler { get; set; }

    /// <summary>How many requests each path (without query) received.</summary>
    public int RequestsFor(string path) => _requests.TryGetValue(path, out var n) ? n : 0;

    public int TotalRequests => _requests.Values.Sum();

    public void ResetCounts() => _requests.Clear();

    /// <summary>Starts listening; a port that is taken throws a <see cref="SocketException"/> of <see cref="SocketError.AddressAlreadyInUse"/>.</summary>
    public StaticHttpServer Start()
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = _root });
        builder.Services.AddLogging();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, _port);
            k.AddServerHeader = false;
            k.Limits.KeepAliveTimeout = IdleTimeout;
            k.Limits.RequestHeadersTimeout = IdleTimeout;
            k.Limits.MaxRequestHeadersTotalSize = MaxHeaderBytes;
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.Limits.MaxConcurrentConnections = 1024;
        });
        var app = builder.Build();
        app.Run(HandleAsync);
        try
        {
            app.StartAsync().GetAwaiter().GetResult();
        }
        catch (IOException e) when (e.InnerException is AddressInUseException)
        {
            ((IDisposable)app).Dispose();
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
        }

        var address = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        Port = new Uri(address).Port;
        _app = app;
        return this;
    }

    public void Dispose()
    {
        _stop.Cancel();
        if (_app is { } app)
        {
            using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            try
            {
                app.StopAsync(grace.Token).GetAwaiter().GetResult();
            }
            catch (OperationCanceledException)
            {
            }

            ((IDisposable)app).Dispose();
        }

        _stop.Dispose();
    }

    private async Task HandleAsync(HttpContext context)
    {
        // The target as it was sent: the checks see what the peer wrote, not what the server made of it.
        var target = context.Features.GetRequiredFeature<IHttpRequestFeature>().RawTarget;
        var counted = target.Split('?', 2)[0];
        var request = context.Request;
        var response = context.Response;
        response.Headers.CacheControl = "no-store";
        using var aborted = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stop.Token);
        var cancel = aborted.Token;
        try
        {
            if (HttpMethods.IsPost(request.Method) && PostHandler is { } post)
            {
                _requests.AddOrUpdate(counted, 1, static (_, n) => n + 1);
                await PostAsync(context, target, Shaping?.Invoke(counted)?.Status is { } shaped ? (_, _) => shaped : post, cancel).ConfigureAwait(false);
                return;
            }

            if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method))
            {
                response.StatusCode = StatusCodes.Status405MethodNotAllowed;
                return;
            }

            var path = StaticPath.Resolve(_root, target);
            _requests.AddOrUpdate(counted, 1, static (_, n) => n + 1);
            if (path is null)
            {
                response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }

            var shape = Shaping?.Invoke(counted);
            if (shape?.Status is { } status)
            {
                response.StatusCode = status;
                return;
            }

            if (!File.Exists(path) || ThroughLink(path))
            {
                response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }

            if (shape is null && Rewrite?.Invoke(counted, path) is { } made)
            {
                response.ContentType = ContentType;
                response.ContentLength = made.Length;
                if (!HttpMethods.IsHead(request.Method))
                {
                    await response.Body.WriteAsync(made, cancel).ConfigureAwait(false);
                }

                return;
            }

            if (shape is null)
            {
                await TypedResults.PhysicalFile(path, ContentType, enableRangeProcessing: true).ExecuteAsync(context).ConfigureAwait(false);
                return;
            }

            await SendShapedAsync(context, path, shape, cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // The peer went away or the server stops.
        }
    }

    private static async Task PostAsync(HttpContext context, string target, Func<string, byte[], int> post, CancellationToken cancel)
    {
        using var body = new MemoryStream();
        try
        {
            await context.Request.Body.CopyToAsync(body, cancel).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e)
        {
            context.Response.StatusCode = e.StatusCode;
            return;
        }

        int answer;
        try
        {
            answer = post(target, body.ToArray());
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"POST handler failed: {e.GetType().Name}: {e.Message}");
            answer = StatusCodes.Status500InternalServerError;
        }

        context.Response.StatusCode = answer;
    }

    /// <summary>Whether the file, or a folder between it and the root, is a symbolic link.</summary>
    private bool ThroughLink(string path)
    {
        for (var at = path; at.Length > _root.Length; at = Path.GetDirectoryName(at)!)
        {
            if (new FileInfo(at).LinkTarget is not null)
            {
                return true;
            }
        }

        return false;
    }

    private async Task SendShapedAsync(HttpContext context, string path, ResponseShape shape, CancellationToken cancel)
    {
        await using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 * 1024, useAsync: true);
        var response = context.Response;
        response.ContentType = ContentType;
        response.ContentLength = file.Length;
        if (HttpMethods.IsHead(context.Request.Method))
        {
            return;
        }

        var limit = Math.Min(shape.StallAfterBytes ?? long.MaxValue, shape.CloseAfterBytes ?? long.MaxValue);
        var chunk = shape.BytesPerSecond is { } rate ? Math.Max(1, rate / 20) : 64 * 1024;
        var buffer = new byte[chunk];
        long sent = 0;
        await response.StartAsync(cancel).ConfigureAwait(false);
        while (sent < limit)
        {
            var n = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(chunk, limit - sent)), cancel).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            await response.Body.WriteAsync(buffer.AsMemory(0, n), cancel).ConfigureAwait(false);
            await response.Body.FlushAsync(cancel).ConfigureAwait(false);
            sent += n;
            if (shape.BytesPerSecond is not null)
            {
                await Task.Delay(TimeSpan.FromMilliseconds(50), Time, cancel).ConfigureAwait(false);
            }
        }

        if (shape.StallAfterBytes is not null)
        {
            // Hold the connection open without sending until the client gives up or the server stops.
            await Task.Delay(Timeout.InfiniteTimeSpan, Time, cancel).ConfigureAwait(false);
        }

        if (sent < file.Length)
        {
            context.Abort();
        }
    }
}
