/*
 * Builds the chain of middleware in front of the routes and plays scripted replies in their place.
 * Use registers the steps, and their order matters: the peer check, then Faults around all that
 * follows, then routing, then the step that needs the chosen endpoint. That last step reads the
 * body into the request's Items, journals it, and either lets Play answer from ReplyScripts or
 * passes the request on. Exceptions thrown further in come back out to Faults, which logs them and
 * answers through Refuse if the response has not started.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Cinder.Server;

/// <summary>
/// What every request passes before its route: the Host check (the server's own loopback name
/// only), loopback peers only, the fault handling (a malformed request is 400 with {"result":-1}
/// and one log line; a body the client cut off is one log line), then, for a path the server
/// serves, the Content-Type check, the body read once, the journal and the scripted replies. A
/// request to a path the server does not serve is journaled without its body, which is never read.
/// </summary>
public sealed class Pipeline
{
    /// <summary>The Content-Types the game sends: its requests say "application/json" or "text/json".</summary>
    private static readonly string[] JsonTypes = ["application/json", "text/json"];

    public static void Use(WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILogger<Pipeline>>();
        var journal = app.Services.GetRequiredService<RequestJournal>();
        var scripts = app.Services.GetRequiredService<ReplyScripts>();
        app.UseHostFiltering();
        app.Use(async (ctx, next) =>
        {
            var remote = ctx.Connection.RemoteIpAddress;
            // An unknown peer address is refused like a foreign one.
            if (remote == null || !IPAddress.IsLoopback(remote)) { ctx.Response.StatusCode = 403; return; }
            await next(ctx);
        });
        // Stands outside routing and the body reading, so faults from those and from the handlers
        // all end here.
        app.Use((ctx, next) => Faults(ctx, next, log));
        // Must run before the next step, whose GetEndpoint would otherwise find no endpoint chosen
        // yet.
        app.UseRouting();
        app.Use(async (ctx, next) =>
        {
            var path = ctx.Request.Path.Value ?? "";
            bool admin = ctx.Request.Path.StartsWithSegments("/admin");
            string? contentType = ctx.Request.Headers.ContentType.ToString() is { Length: > 0 } ct ? ct : null;
            // A queued script makes a path count as served even when no route matches it.
            if (ctx.GetEndpoint() == null && !scripts.Has(path))
            {
                journal.Add(ctx.Request.Method, path, ctx.Request.QueryString.Value ?? "", contentType, []);
                ctx.Response.StatusCode = 404;
                return;
            }
            if (SendsBody(ctx.Request) && !IsJson(contentType))
            {
                log.LogWarning("Refused {Method} {Path}: Content-Type {ContentType} is not JSON", ctx.Request.Method, path, contentType ?? "(none)");
                await Refuse(ctx, StatusCodes.Status415UnsupportedMediaType);
                return;
            }
            // The stream can be read only once, so later code must take the bytes from Items.
            var body = await ReadBody(ctx);
            ctx.Items[GameServer.BodyItem] = body;
            // Journaled before the script is looked up, so a request answered by a script is
            // recorded too; one refused for its Content-Type is not.
            if (!admin) journal.Add(ctx.Request.Method, path, ctx.Request.QueryString.Value ?? "", contentType, body);
            if (!admin && scripts.TryTake(path, out var scripted)) { await Play(ctx, scripted); return; }
            await next(ctx);
        });
    }

    /// <summary>
    /// A chunked body has no Content-Length, hence the Transfer-Encoding test. POST and PUT count
    /// even when empty, so they need a JSON Content-Type regardless.
    /// </summary>
    private static bool SendsBody(HttpRequest r) =>
        HttpMethods.IsPost(r.Method) || HttpMethods.IsPut(r.Method) || r.ContentLength > 0 || r.Headers.TransferEncoding.Count > 0;

    /// <summary>
    /// A missing type fails to parse and is refused. "application/json; charset=utf-8" passes,
    /// while the same type with another charset does not.
    /// </summary>
    private static bool IsJson(string? contentType) =>
        MediaTypeHeaderValue.TryParse(contentType, out var type)
        && JsonTypes.Any(t => type.MediaType.Equals(t, StringComparison.OrdinalIgnoreCase))
        && (!type.Charset.HasValue || type.Charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase));

    /// <summary>{"result":-1} with the status.</summary>
    public static Task Refuse(HttpContext ctx, int status)
    {
        // Status and type must be set before the write, which starts the response and fixes its
        // headers.
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        return ctx.Response.WriteAsync("{\"result\":-1}");
    }

    private static async Task Faults(HttpContext ctx, RequestDelegate next, ILogger log)
    {
        // The order of the catches counts: BadHttpRequestException is itself an IOException, so it
        // has to be caught before the branch for clients that went away.
        try { await next(ctx); }
        catch (BadInputException e)
        {
            log.LogWarning("Refused {Method} {Path}: {Reason}", ctx.Request.Method, ctx.Request.Path.Value, e.Message);
            if (!ctx.Response.HasStarted) await Refuse(ctx, StatusCodes.Status400BadRequest);
        }
        catch (BadHttpRequestException e)
        {
            // A body larger than the limit, or one that stopped coming: the client's fault, one line.
            log.LogInformation("{Method} {Path}: the request was cut off or too large ({Reason})", ctx.Request.Method, ctx.Request.Path.Value, e.Message);
            // The exception carries its own status, for example 413 for a body over the limit.
            // Nothing is sent to a client that has already gone.
            if (!ctx.Response.HasStarted && !ctx.RequestAborted.IsCancellationRequested) await Refuse(ctx, e.StatusCode);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException && ctx.RequestAborted.IsCancellationRequested || e is Microsoft.AspNetCore.Connections.ConnectionResetException)
        {
            // An IOException or cancellation gets here only if the request was aborted; otherwise
            // it falls through to the 500 below.
            log.LogInformation("{Method} {Path}: the client went away ({Reason})", ctx.Request.Method, ctx.Request.Path.Value, e.Message);
        }
        catch (Exception e)
        {
            log.LogError(e, "{Method} {Path} failed", ctx.Request.Method, ctx.Request.Path.Value);
            // Once the response has started its status can't change, so the fault is only logged.
            if (!ctx.Response.HasStarted) await Refuse(ctx, StatusCodes.Status500InternalServerError);
        }
    }

    private static async Task<byte[]> ReadBody(HttpContext ctx)
    {
        long? length = ctx.Request.ContentLength;
        // The length only sizes the buffer. A missing, zero or larger value starts with an empty
        // buffer that grows, so a big declared length reserves nothing up front.
        using var ms = length is > 0 and <= 1 << 20 ? new MemoryStream((int)length.Value) : new MemoryStream();
        await ctx.Request.Body.CopyToAsync(ms, ctx.RequestAborted);
        return ms.ToArray();
    }

    private static async Task Play(HttpContext ctx, ScriptedReply r)
    {
        bool written = false;
        try
        {
            await Write(ctx, r);
            // Write also returns normally when its wait was cancelled, so the abort token decides
            // whether the reply counts as written.
            written = !ctx.RequestAborted.IsCancellationRequested;
        }
        finally { r.Written?.TrySetResult(written); }
    }

    private static async Task Write(HttpContext ctx, ScriptedReply r)
    {
        try
        {
            // Until takes precedence over HoldMs. Both waits end early when the client
            // disconnects, and then nothing is written.
            if (r.Until != null) await r.Until.WaitAsync(ctx.RequestAborted);
            else if (r.HoldMs != 0) await Task.Delay(r.HoldMs < 0 ? Timeout.Infinite : r.HoldMs, ctx.RequestAborted);
        }
        catch (OperationCanceledException) { return; }
        ctx.Response.StatusCode = r.Status;
        ctx.Response.ContentType = r.ContentType;
        if (r.Location != null) ctx.Response.Headers.Location = r.Location;
        if (r.CloseMidBody)
        {
            // Promises more than is sent, so the client sees a broken body: for 40 bytes the
            // header says 140, 20 go out, and the connection is aborted.
            ctx.Response.ContentLength = r.Body.Length + 100;
            await ctx.Response.Body.WriteAsync(r.Body.AsMemory(0, r.Body.Length / 2));
            // Pushes the first half out before the abort, which could otherwise discard it unsent.
            await ctx.Response.Body.FlushAsync();
            ctx.Abort();
            return;
        }
        ctx.Response.ContentLength = r.Body.Length;
        await ctx.Response.Body.WriteAsync(r.Body);
    }
}
