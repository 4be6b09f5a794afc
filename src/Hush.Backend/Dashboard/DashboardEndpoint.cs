/*
 * Answers the dashboard request in two steps: first it decides whether the caller holds the token,
 * then it draws the page. GetAsync takes the token from the query, the bearer header or the cookie
 * and lets DashboardToken judge it. An accepted caller gets figures that DashboardFigures reads
 * through the SessionStore and DashboardPage turns into HTML. A refused caller gets the form from
 * Unauthorized, which submits back to the query branch.
 */
using Hush.Backend.Storage;

namespace Hush.Backend.Dashboard;

/// <summary>
/// GET /: the dashboard, for the holder of the token. The token comes as a bearer header, as the
/// cookie, or once as ?token=, which sets the cookie and sends the browser back to / so the
/// token does not stay in the address bar or the history.
/// </summary>
public sealed class DashboardEndpoint(SessionStore store, DashboardToken token, TimeProvider clock, ILogger<DashboardEndpoint> log)
{
    public async Task<IResult> GetAsync(HttpContext context)
    {
        var request = context.Request;
        var headers = context.Response.Headers;
        // Set before the first branch, so the 401 and 503 answers carry these headers too. The
        // page uses a style block and style attributes, which need 'unsafe-inline'.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; form-action 'self'";
        headers.CacheControl = "no-store";
        headers.XContentTypeOptions = "nosniff";
        // A token in the query is decided on its own: a wrong one gives 401 even beside a good
        // cookie.
        if (request.Query.TryGetValue("token", out var given))
        {
            if (!token.Accepts(given.ToString()))
            {
                return Unauthorized();
            }

            context.Response.Cookies.Append(DashboardToken.Cookie, given.ToString(), new CookieOptions
            {
                HttpOnly = true,
                SameSite = SameSiteMode.Strict,
                Secure = request.IsHttps,
                Path = "/",
            });
            return Results.Redirect("/");
        }

        var bearer = request.Headers.Authorization.ToString();
        // Without the case-sensitive prefix the cookie is used; it is null when absent, and
        // Accepts refuses null.
        var offered = bearer.StartsWith("Bearer ", StringComparison.Ordinal) ? bearer["Bearer ".Length..] : request.Cookies[DashboardToken.Cookie];
        if (!token.Accepts(offered))
        {
            return Unauthorized();
        }

        var now = clock.GetUtcNow();
        // Whole days since 1970-01-01 UTC, the count DayLabel turns back into a date: 90,000,000
        // ms gives day 1.
        var today = (int)(now.ToUnixTimeMilliseconds() / 86_400_000L);
        try
        {
            var (totals, figures) = await store.ReadAsync(db => DashboardFigures.ReadAsync(db, today), context.RequestAborted);
            return Results.Content(DashboardPage.Render(totals, figures, now), "text/html; charset=utf-8");
        }
        catch (DatabaseUnavailableException e)
        {
            log.LogError("Database unavailable for the dashboard: {Reason}", e.Message);
            return Results.Content("<!doctype html><title>Unavailable</title><p>The database is unavailable; try again shortly.</p>", "text/html; charset=utf-8", statusCode: StatusCodes.Status503ServiceUnavailable);
        }
    }

    private static IResult Unauthorized() => Results.Content(
        "<!doctype html><html lang=\"en\"><head><meta charset=\"utf-8\"><title>Hush dashboard</title></head><body>"
        + "<p>The dashboard needs its token (printed when the backend first started).</p>"
        + "<form method=\"get\" action=\"/\"><input name=\"token\" type=\"password\" autocomplete=\"off\"><button>Open</button></form></body></html>",
        "text/html; charset=utf-8",
        statusCode: StatusCodes.Status401Unauthorized);
}
