/*
 * Takes a posted session from raw bytes to a stored row, and stops at the first check that fails.
 * PostAsync tests the content type and size, reads a bounded body, decodes and parses it, and has
 * SessionValidator turn it into a SessionRecord. Only then can the rate limiter be asked, since
 * its key is the device key inside the body. SessionStore decides whether the session is new or a
 * duplicate, and both answer with success. Refusals go through Problem, which gives them one JSON
 * shape.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.RateLimiting;
using Hush.Backend.Storage;

namespace Hush.Backend.Sessions;

/// <summary>
/// POST /v6/analytics/session: reads at most 1 MiB of JSON, checks it, paces each device, and
/// stores the session once by its key. Every bad body is a 4xx with the reason; a database that
/// cannot be used is a 503 with Retry-After, so the game keeps the session and sends it again.
/// </summary>
public sealed class SessionEndpoint(SessionStore store, PartitionedRateLimiter<string> pace, TimeProvider clock, ILogger<SessionEndpoint> log)
{
    public const string Path = "/v6/analytics/session";

    /// <summary>
    /// The parser itself enforces the depth and reports a deeper body as a JsonException, caught
    /// below.
    /// </summary>
    private static readonly JsonDocumentOptions ParseOptions = new() { MaxDepth = SessionValidator.MaxDepth };

    public async Task<IResult> PostAsync(HttpContext context)
    {
        var request = context.Request;
        if (!IsJson(request.ContentType))
        {
            return Problem(StatusCodes.Status415UnsupportedMediaType, "$", "the body must be sent as application/json");
        }

        // An early exit for a declared length. The header may be absent, which makes this
        // comparison false, so the read below applies the bound again.
        if (request.ContentLength > BackendSettings.MaxBodyBytes)
        {
            return TooLarge();
        }

        var bytes = await ReadBoundedAsync(request.Body, context.RequestAborted);
        if (bytes is null)
        {
            return TooLarge();
        }

        string body;
        SessionRecord record;
        try
        {
            // Strict decoding: invalid bytes raise an exception instead of turning into
            // replacement characters, which would alter the stored body.
            body = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            // The document is disposed at the end of this block, so the record may hold only
            // strings and numbers copied out of it, not JsonElements.
            using var doc = JsonDocument.Parse(body, ParseOptions);
            record = SessionValidator.Validate(doc.RootElement, body);
        }
        catch (DecoderFallbackException)
        {
            return Problem(StatusCodes.Status400BadRequest, "$", "the body is not UTF-8 text");
        }
        catch (JsonException e)
        {
            return Problem(StatusCodes.Status400BadRequest, "$", "not JSON, or nested deeper than " + SessionValidator.MaxDepth + " (" + e.Message + ")");
        }
        catch (InvalidSessionException e)
        {
            return Problem(StatusCodes.Status400BadRequest, e.Field, e.Problem);
        }

        // A permit is taken before the store is asked, so a repeated session counts towards the
        // device's pace too.
        using var lease = pace.AttemptAcquire(record.DeviceKey);
        if (!lease.IsAcquired)
        {
            // Uses the limiter's own hint, or 2 seconds if it gives none. Retry-After takes whole
            // seconds, so 1.2 s is rounded up to 2, and the minimum is 1.
            var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromSeconds(2);
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            return Problem(StatusCodes.Status429TooManyRequests, "device_key", "this device posts too fast; try again later");
        }

        try
        {
            // False means the key was already stored. That still answers with success, so a game
            // that resends after a lost reply learns that its session has arrived.
            var stored = await store.StoreAsync(record, clock.GetUtcNow().ToUnixTimeMilliseconds(), context.RequestAborted);
            return Results.Json(new { key = record.Key, stored = stored ? "new" : "duplicate" });
        }
        catch (DatabaseUnavailableException e)
        {
            log.LogError("Database unavailable, answering 503 (the game keeps the session and sends it again): {Reason}", e.Message);
            context.Response.Headers.RetryAfter = "5";
            return Problem(StatusCodes.Status503ServiceUnavailable, "$", "the database is unavailable; try again later");
        }
    }

    /// <summary>
    /// Parameters after the semicolon are ignored, so "application/json; charset=utf-8" passes.
    /// </summary>
    private static bool IsJson(string? contentType) =>
        contentType is not null
        && contentType.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase);

    /// <summary>The body, or null when it is longer than the bound (whatever Content-Length said).</summary>
    private static async Task<byte[]?> ReadBoundedAsync(Stream body, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, cancel)) > 0)
        {
            // Tested before the write, so the buffer does not grow past the bound; a body of
            // exactly the maximum size is accepted.
            if (buffer.Length + read > BackendSettings.MaxBodyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    private static IResult TooLarge() =>
        Problem(StatusCodes.Status413PayloadTooLarge, "$", "the body is larger than " + BackendSettings.MaxBodyBytes + " bytes");

    /// <summary>
    /// The field is a JSON path, with "$" standing for the body as a whole.
    /// </summary>
    private static IResult Problem(int status, string field, string problem) =>
        Results.Json(new { error = problem, field }, statusCode: status);
}
