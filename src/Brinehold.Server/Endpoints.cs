/*
 * Wires the HTTP routes to GameService when the server starts. A typical handler works out the
 * caller, reads the body into a record, calls one service method and writes the result as
 * snake_case JSON. Handlers don't catch errors: a refused request is an ApiError thrown from Body
 * or the service, which leaves through the request pipeline. Body depends on the raw bytes having
 * been placed in the context items under RequestGate.BodyItem before the handler runs. A small
 * HTML page for confirming messenger challenges is mapped last and answers only in development.
 */
using System.Globalization;
using System.Net;
using System.Text.Encodings.Web;
using Brinehold.Protocol;
using Brinehold.Server.Http;
using Brinehold.Server.Storage;

namespace Brinehold.Server;

/// <summary>Every route of the game server, and the loopback page that stands in for the messenger bot.</summary>
public static class Endpoints
{
    public static void Map(WebApplication app)
    {
        // Resolved once from the root container and captured by the handlers below, so the same
        // two instances serve concurrent requests.
        var service = app.Services.GetRequiredService<GameService>();
        var options = app.Services.GetRequiredService<ServerOptions>();

        Post(app, ApiRoutes.OtpRequest, c => service.RequestCode(GameService.SignInScope, GameService.NormalisePhone(Body<OtpRequestDto>(c).Phone), ""));
        Post(app, ApiRoutes.OtpVerify, c => service.VerifyCode(Body<OtpVerifyRequestDto>(c)));
        // Sign-in has no account yet, so the player id is empty; the link route further down
        // passes "link" with the signed-in player's id.
        Post(app, ApiRoutes.TelegramRequest, c => service.StartChallenge("login", "", PublicBase(c, options)));
        Post(app, ApiRoutes.TelegramConfirm, c => service.PollLogin(Body<TelegramConfirmRequestDto>(c)));
        Post(app, ApiRoutes.TokenRefresh, c => service.Refresh(Body<RefreshRequestDto>(c)));
        // Mapped directly because the Post helper always writes a JSON body, while logout answers
        // 204 with none.
        app.MapPost(ApiRoutes.Logout, (HttpContext c) =>
        {
            service.Logout(Body<LogoutRequestDto>(c));
            return Results.NoContent();
        });
        // Arguments are evaluated from left to right, so RequirePlayer runs before Body: a caller
        // it refuses gets that error, not a complaint about the JSON. Keep this order in new
        // routes.
        Post(app, ApiRoutes.PhoneLinkRequest, c => service.RequestPhoneLink(service.RequirePlayer(c), Body<PhoneLinkRequestDto>(c)));
        Post(app, ApiRoutes.PhoneLinkConfirm, c => service.ConfirmPhoneLink(service.RequirePlayer(c), Body<PhoneLinkConfirmRequestDto>(c)));
        Post(app, ApiRoutes.TelegramLinkRequest, c => service.StartChallenge("link", service.RequirePlayer(c), PublicBase(c, options)));
        Post(app, ApiRoutes.TelegramLinkConfirm, c => service.PollLink(service.RequirePlayer(c), Body<TelegramConfirmRequestDto>(c)));

        Get(app, ApiRoutes.PlayersMe, c => service.Profile(service.RequirePlayer(c)));
        Put(app, ApiRoutes.PlayerName, c => service.ChangeName(service.RequirePlayer(c), Body<NameChangeRequestDto>(c)));
        Put(app, ApiRoutes.PlayerScore, c => service.SubmitScore(service.RequirePlayer(c), Body<ScoreUpdateRequestDto>(c)));
        Get(app, ApiRoutes.Save, c => service.GetSave(service.RequirePlayer(c)));
        // Bootstrap returns finished JSON text, which may be a stored earlier answer. The Post
        // helper would serialise that text again as one quoted string, so it goes out as it is.
        app.MapPost(ApiRoutes.SaveBootstrap, (HttpContext c) =>
            Results.Text(service.Bootstrap(service.RequirePlayer(c), Body<SaveBootstrapRequestDto>(c)), "application/json"));
        Post(app, ApiRoutes.SaveSync, c => service.Sync(service.RequirePlayer(c), Body<SaveSyncRequestDto>(c)));
        Post(app, ApiRoutes.Heartbeat, c =>
        {
            var player = service.RequirePlayer(c);
            // The record is dropped, but reading it still turns broken JSON or a value of the
            // wrong type into a 400.
            Body<HeartbeatRequestDto>(c);
            return service.Heartbeat(player);
        });
        Put(app, ApiRoutes.PushInstallation, c => service.RegisterPush(service.RequirePlayer(c), Body<PushInstallationRequestDto>(c)));

        Post(app, ApiRoutes.Guests, _ => service.CreateGuest());
        Get(app, ApiRoutes.GuestMe, c => service.GuestProfile(service.RequireGuest(c)));
        app.MapDelete(ApiRoutes.GuestMe, (HttpContext c) =>
        {
            service.DeleteGuest(service.RequireGuest(c));
            return Results.NoContent();
        });
        Put(app, ApiRoutes.GuestScore, c => service.SubmitGuestScore(service.RequireGuest(c), Body<ScoreUpdateRequestDto>(c)));

        // Each row gives a board its two routes. The loop variables are new in each pass, so every
        // lambda keeps its own board. The false argument asks for the board without guests
        // combined in, and so no guest is passed.
        foreach (var (top, around, board) in new[]
                 {
                     (ApiRoutes.LeaderboardTop, ApiRoutes.LeaderboardAroundMe, Board.AllTime),
                     (ApiRoutes.WeeklyTop, ApiRoutes.WeeklyAroundMe, Board.Weekly),
                     (ApiRoutes.DestroyedShipsTop, ApiRoutes.DestroyedShipsAroundMe, Board.DestroyedShips),
                 })
        {
            // The top list can be read without signing in; a known player is passed along when
            // there is one. The list around the caller needs a player to centre on, hence
            // RequirePlayer.
            Get(app, top, c => service.Top(board, false, Query(c, "limit", ApiRoutes.DefaultLimit), service.OptionalPlayer(c), null));
            Get(app, around, c => service.AroundMe(board, false, Query(c, "radius", ApiRoutes.DefaultRadius), service.RequirePlayer(c), null));
        }
        // The combined boards pass true and accept a guest as the caller. There is no row for
        // destroyed ships.
        foreach (var (top, around, board) in new[]
                 {
                     (ApiRoutes.CombinedTop, ApiRoutes.CombinedAroundMe, Board.AllTime),
                     (ApiRoutes.CombinedWeeklyTop, ApiRoutes.CombinedWeeklyAroundMe, Board.Weekly),
                 })
        {
            Get(app, top, c =>
            {
                var player = service.OptionalPlayer(c);
                // The guest is looked up only when no player was found, so a request that
                // identifies both counts as the player.
                var guest = player is null ? service.OptionalGuest(c) : null;
                return service.Top(board, true, Query(c, "limit", ApiRoutes.DefaultLimit), player, guest?.GuestId);
            });
            Get(app, around, c =>
            {
                var player = service.OptionalPlayer(c);
                // Without a player a guest is required, because there must be someone to centre
                // the list on. The service gets one of the two, not both.
                var guest = player is null ? service.RequireGuest(c) : null;
                return service.AroundMe(board, true, Query(c, "radius", ApiRoutes.DefaultRadius), player, guest);
            });
        }

        MapConfirmPage(app, service, options);
    }

    /// <summary>
    /// Runs the handler synchronously and wraps its result as a 200 JSON answer; an exception skips
    /// the wrapping. Put and Get work the same way.
    /// </summary>
    private static void Post<T>(WebApplication app, string path, Func<HttpContext, T> handle) => app.MapPost(path, (HttpContext c) => Json(handle(c)));

    private static void Put<T>(WebApplication app, string path, Func<HttpContext, T> handle) => app.MapPut(path, (HttpContext c) => Json(handle(c)));

    private static void Get<T>(WebApplication app, string path, Func<HttpContext, T> handle) => app.MapGet(path, (HttpContext c) => Json(handle(c)));

    /// <summary>
    /// Serialises with WireJson rather than the framework's own JSON settings, which would not give
    /// the snake_case keys and the "" for null text that clients read.
    /// </summary>
    private static IResult Json<T>(T record) => Results.Bytes(WireJson.SerializeToUtf8(record), "application/json");

    /// <summary>The body as a record: unknown keys are ignored, a wrong type or broken JSON is a 400.</summary>
    private static T Body<T>(HttpContext context) where T : class, new()
    {
        // An absent or empty body gives a record of defaults, the same as "{}". A required field
        // then shows up as "" or 0, and rejecting it is left to the code that uses the record.
        var bytes = context.Items[RequestGate.BodyItem] as byte[] ?? [];
        if (bytes.Length == 0) return new T();
        // TryDeserialize also fails for a body of JSON null, so the record is not null below. A
        // score sent as the text "5" is refused with "bad value at $.score" in the message.
        if (!WireJson.TryDeserialize<T>(bytes, out var record, out var error)) throw ApiError.BadRequest("BAD_REQUEST", "Unreadable body: " + error + ".");
        return record!;
    }

    /// <summary>
    /// Falls back when the parameter is missing, not a whole number or too large for an int. Given
    /// twice, as in limit=10&amp;limit=20, it reads as "10,20" and falls back too. A leading sign
    /// is accepted, so -5 is returned as -5.
    /// </summary>
    private static int Query(HttpContext context, string name, int fallback) =>
        int.TryParse(context.Request.Query[name].ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value : fallback;

    /// <summary>
    /// The configured address wins; without one the base is built from the scheme and host of the
    /// current request.
    /// </summary>
    private static string PublicBase(HttpContext context, ServerOptions options) =>
        options.PublicUrl.Length > 0 ? options.PublicUrl : context.Request.Scheme + "://" + context.Request.Host.Value;

    // ---- The messenger stand-in: a page on loopback where the player confirms ----

    private static void MapConfirmPage(WebApplication app, GameService service, ServerOptions options)
    {
        app.MapGet("/telegram/confirm", (HttpContext c) =>
        {
            if (!PageAllowed(c, options)) return NotFoundPage();
            // Encoded because it lands inside a quoted attribute, where a bare quotation mark
            // would end the value. In the page text below, the {"{"} and {"}"} holes print literal
            // braces, so the browser sees the pattern with {3,32}.
            var token = HtmlEncoder.Default.Encode(c.Request.Query["challenge"].ToString());
            return Page($"""
                <h1>Brinehold sign-in</h1>
                <p>Confirm this request with your messenger name.</p>
                <form method="post" action="/telegram/confirm">
                  <input type="hidden" name="challenge" value="{token}">
                  <label>Messenger name <input name="username" pattern="[A-Za-z0-9_]{"{"}3,32{"}"}" required></label>
                  <button type="submit">Confirm</button>
                </form>
                """);
        });
        app.MapPost("/telegram/confirm", async (HttpContext c) =>
        {
            // ReadFormAsync throws for a body that is not a form, so the content type is checked
            // first.
            if (!PageAllowed(c, options) || !c.Request.HasFormContentType) return NotFoundPage();
            var form = await c.Request.ReadFormAsync();
            var username = form["username"].ToString();
            // Repeats the input's pattern on the server, since that one binds only a browser that
            // honours it.
            if (!System.Text.RegularExpressions.Regex.IsMatch(username, "^[A-Za-z0-9_]{3,32}$"))
                return Page("<p>A messenger name has 3 to 32 letters, digits or underscores.</p>", 400);
            var message = service.ConfirmChallengeFromPage(form["challenge"].ToString(), username);
            return Page("<p>" + HtmlEncoder.Default.Encode(message) + "</p>");
        });
    }

    /// <summary>Only in development and only for a browser on this machine.</summary>
    private static bool PageAllowed(HttpContext c, ServerOptions options) =>
        !options.Production && c.Connection.RemoteIpAddress is { } address && IPAddress.IsLoopback(address);

    /// <summary>
    /// Spells out the same error, code and message keys as ApiErrorEnvelope, so clients read this
    /// 404 like other errors.
    /// </summary>
    private static IResult NotFoundPage() => Results.Json(new { error = new { code = "NOT_FOUND", message = "No such route." } }, statusCode: 404);

    /// <summary>
    /// Inserts the body as raw HTML, so callers must encode any changing text first, as both
    /// handlers above do.
    /// </summary>
    private static IResult Page(string body, int status = 200) => Results.Content(
        "<!doctype html><html><head><meta charset=\"utf-8\"><title>Brinehold</title></head><body>" + body + "</body></html>",
        "text/html; charset=utf-8", System.Text.Encoding.UTF8, status);
}
