/*
 * Applies the game's rules between the HTTP routes and the store. Sign-in by phone code or
 * messenger challenge ends in Issue, which stores the hashes of a new token pair; RequirePlayer
 * later hashes the bearer token to find that session. Flows that span several requests (code
 * requested, then checked; challenge started, confirmed, then polled) meet in store rows, since no
 * state is held here beyond the injected services. Refusals are thrown as ApiError, which the
 * server's middleware turns into the error envelope. Times are Unix seconds from options.Clock,
 * and a weekly score counts only while its row's week key is the current one.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Brinehold.Protocol;
using Brinehold.Server.Http;
using Brinehold.Server.Storage;

namespace Brinehold.Server;

/// <summary>The server's rules over the store: identities, codes, names, scores, boards and the cloud save.</summary>
public sealed partial class GameService(IGameStore store, ServerOptions options, ICodeSender sender)
{
    /// <summary>
    /// The scope starts the key of a code's row, so one number has separate codes and separate
    /// rate-limit windows for signing in and for linking.
    /// </summary>
    public const string SignInScope = "signin:";
    public const string LinkScope = "link:";

    /// <summary>
    /// Read afresh on each use, so two reads in one method can differ by a second.
    /// </summary>
    private long Now => options.Clock.GetUtcNow().ToUnixTimeSeconds();
    private int Week => WeekKey.Of(options.Clock.GetUtcNow());

    // ---- Identities ----

    public string RequirePlayer(HttpContext context)
    {
        var header = context.Request.Headers.Authorization.ToString();
        // "Bearer " is 7 characters long, so a header of length 7 or less holds no token. The
        // prefix is matched with its exact case.
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal) || header.Length <= 7)
            throw ApiError.Unauthorized("UNAUTHORIZED", "Sign in first.");
        var session = store.FindSessionByAccess(Secrets.Hash(header[7..]));
        if (session is null) throw ApiError.Unauthorized("TOKEN_INVALID", "The access token is not valid.");
        // A session whose expiry equals the current second already counts as expired.
        if (session.AccessExpires <= Now) throw ApiError.Unauthorized("TOKEN_EXPIRED", "The access token has expired.");
        return session.PlayerId;
    }

    /// <summary>The signed-in player, or null when the request carries no bearer token (an invalid one is refused).</summary>
    public string? OptionalPlayer(HttpContext context) =>
        context.Request.Headers.Authorization.Count == 0 ? null : RequirePlayer(context);

    /// <summary>
    /// Guests have no session: id and secret come in two headers with the request, and the secret's
    /// hash is compared with the stored one.
    /// </summary>
    public GuestRow RequireGuest(HttpContext context)
    {
        var id = context.Request.Headers[ApiRoutes.GuestIdHeader].ToString();
        var secret = context.Request.Headers[ApiRoutes.GuestSecretHeader].ToString();
        var guest = id.Length == 0 ? null : store.FindGuest(id);
        if (guest is null) throw ApiError.Unauthorized(ErrorCodes.GuestNotFound, "No such guest.");
        if (!Secrets.SameHash(guest.SecretHash, Secrets.Hash(secret))) throw ApiError.Unauthorized(ErrorCodes.GuestUnauthorized, "The guest secret is wrong.");
        return guest;
    }

    /// <summary>
    /// The presence of the id header decides, not its value: an empty id is refused as an unknown
    /// guest and not taken for an anonymous caller.
    /// </summary>
    public GuestRow? OptionalGuest(HttpContext context) =>
        context.Request.Headers.ContainsKey(ApiRoutes.GuestIdHeader) ? RequireGuest(context) : null;

    /// <summary>
    /// The plain tokens exist only in the returned pair; the store receives their hashes, so a lost
    /// token cannot be read back.
    /// </summary>
    private TokenPairDto Issue(string playerId)
    {
        var pair = new TokenPairDto { AccessToken = Secrets.Token("at_"), RefreshToken = Secrets.Token("rt_"), TokenType = "bearer", PlayerId = playerId };
        // The refresh hash goes before the access hash. Both are strings, so swapping them would
        // still compile but break both lookups.
        store.InsertSession(new SessionRow(Secrets.Hash(pair.RefreshToken), Secrets.Hash(pair.AccessToken), playerId,
            Now + (long)options.AccessTokenLifetime.TotalSeconds, Now + (long)options.RefreshTokenLifetime.TotalSeconds));
        return pair;
    }

    /// <summary>
    /// Issues a wholly new pair for the same player, so both lifetimes start again. Empty, unknown
    /// and expired tokens get the same refusal.
    /// </summary>
    public TokenPairDto Refresh(RefreshRequestDto request)
    {
        var session = request.RefreshToken.Length == 0 ? null : store.TakeSessionByRefresh(Secrets.Hash(request.RefreshToken));
        if (session is null || session.RefreshExpires <= Now) throw ApiError.Unauthorized("REFRESH_INVALID", "Sign in again.");
        return Issue(session.PlayerId);
    }

    /// <summary>
    /// An unknown or empty token ends quietly, so repeating a logout is no error. The push
    /// registration is deleted for the player named by the session, not by the request.
    /// </summary>
    public void Logout(LogoutRequestDto request)
    {
        var session = request.RefreshToken.Length == 0 ? null : store.TakeSessionByRefresh(Secrets.Hash(request.RefreshToken));
        if (session is not null && request.Fid.Length > 0) store.DeletePush(request.Fid, session.PlayerId);
    }

    /// <summary>
    /// Builds the row without storing it; the caller must insert it and handle a refused insert.
    /// The random name suffix is not checked for duplicates, so players are told apart by id.
    /// </summary>
    private PlayerRow NewPlayer(string? phone, string? telegramId, string telegramUsername) =>
        new(Secrets.Id("p_"), "ناخدا " + PersianDigits(Secrets.Digits(5)), phone, telegramId, telegramUsername, 0, 0, Week, 0, 0, Now);

    /// <summary>
    /// Shifts ASCII digits into the Persian digit block: '7' - '0' is 7, and '۰' + 7 is '۷'. The
    /// input must hold nothing but ASCII digits, as Secrets.Digits returns.
    /// </summary>
    private static string PersianDigits(string digits) => new(digits.Select(c => (char)('۰' + (c - '0'))).ToArray());

    // ---- Phone codes ----

    [GeneratedRegex(@"^\+?[0-9]{8,15}$", RegexOptions.CultureInvariant)]
    private static partial Regex PhonePattern();

    /// <summary>
    /// Drops spaces and hyphens before matching, so "123 456-789" becomes "123456789"; a leading
    /// plus is kept. The result is used in code keys and player lookups, so both need this same
    /// form.
    /// </summary>
    public static string NormalisePhone(string phone)
    {
        var text = new string((phone ?? "").Where(c => c != ' ' && c != '-').ToArray());
        if (!PhonePattern().IsMatch(text)) throw ApiError.BadRequest("INVALID_PHONE", "The phone number is not valid.");
        return text;
    }

    /// <summary>
    /// Expects a normalised phone, since it becomes part of the row's key. The player id is stored
    /// with the code and compared by CheckCode: the linking player's id, or "" for signing in,
    /// because VerifyCode checks against "".
    /// </summary>
    public OtpRequestResultDto RequestCode(string scope, string phone, string playerId)
    {
        var key = scope + phone;
        var existing = store.FindCode(key);
        long now = Now, window = (long)options.CodeWindow.TotalSeconds;
        // The window is fixed from its first code and does not slide. With a 600-second window
        // begun at 1000, a request at 1599 still counts in it and one at 1600 starts a new window.
        bool sameWindow = existing is not null && now - existing.WindowStart < window;
        int sent = sameWindow ? existing!.SentInWindow : 0;
        // Checked before anything is saved, so a refused request leaves the previous code and its
        // tries as they were.
        if (sent >= options.CodesPerWindow) throw new ApiError(StatusCodes.Status429TooManyRequests, "RATE_LIMITED", "Too many codes; try again later.");
        var code = Secrets.Digits(6);
        // A new code takes over the key with full tries, while the old window start is carried
        // along so that asking again does not prolong the window. Saving comes before sending, so
        // a failed send still counts towards the limit.
        store.SaveCode(new CodeRow(key, Secrets.CodeHash(options.SigningKey, key, code), now + (long)options.CodeLifetime.TotalSeconds,
            options.CodeTries, sameWindow ? existing!.WindowStart : now, sent + 1, playerId));
        sender.Send(phone, code);
        return new OtpRequestResultDto { Sent = true, DebugCode = sender.RevealsCode ? code : "" };
    }

    /// <summary>Checks a code; a wrong one costs a try, and a code out of tries or time is gone.</summary>
    private void CheckCode(string scope, string phone, string code, string playerId)
    {
        // Must be built exactly as in RequestCode: the key finds the row and is also part of the
        // hashed text.
        var key = scope + phone;
        var row = store.FindCode(key);
        // An empty hash marks a used or spent code. The player comparison stops one player from
        // confirming a link code that another requested.
        if (row is null || row.PlayerId != playerId || row.CodeHash.Length == 0) throw ApiError.BadRequest("OTP_INVALID", "Request a code first.");
        // A used or spent code keeps its row, so its rate-limit window survives.
        var spent = row with { CodeHash = "", TriesLeft = 0 };
        // With 3 tries, wrong codes take the count to 2, 1 and 0; the next attempt ends here even
        // if its code is right.
        if (row.ExpiresAt <= Now || row.TriesLeft <= 0)
        {
            store.SaveCode(spent);
            throw ApiError.BadRequest("OTP_EXPIRED", "The code expired; request a new one.");
        }
        if (!Secrets.SameHash(row.CodeHash, Secrets.CodeHash(options.SigningKey, key, code ?? "")))
        {
            store.SaveCode(row with { TriesLeft = row.TriesLeft - 1 });
            throw ApiError.BadRequest("OTP_INVALID", "The code is wrong.");
        }
        // The code is spent before the caller acts on it, so it is used up even if the caller's
        // next step fails.
        store.SaveCode(spent);
    }

    /// <summary>
    /// Signing in and signing up are one path: a correct code for a number without an account
    /// creates the player.
    /// </summary>
    public TokenPairDto VerifyCode(OtpVerifyRequestDto request)
    {
        var phone = NormalisePhone(request.Phone);
        CheckCode(SignInScope, phone, request.Code, "");
        var player = store.FindPlayerByPhone(phone);
        if (player is null)
        {
            player = NewPlayer(phone, null, "");
            if (!store.InsertPlayer(player)) player = store.FindPlayerByPhone(phone)!; // another device created it meanwhile
        }
        return Issue(player.PlayerId);
    }

    /// <summary>
    /// Both conflicts are checked before RequestCode, so a hopeless link sends no message and uses
    /// none of the number's quota. The player id must belong to an existing player.
    /// </summary>
    public OtpRequestResultDto RequestPhoneLink(string playerId, PhoneLinkRequestDto request)
    {
        var phone = NormalisePhone(request.Phone);
        var me = store.FindPlayer(playerId)!;
        if (!string.IsNullOrEmpty(me.Phone)) throw ApiError.Conflict(ErrorCodes.PhoneAlreadyLinked, "This account already has a phone number.");
        if (store.FindPlayerByPhone(phone) is not null) throw ApiError.Conflict(ErrorCodes.PhoneTaken, "Another account uses this number.");
        return RequestCode(LinkScope, phone, playerId);
    }

    public PhoneLinkResultDto ConfirmPhoneLink(string playerId, PhoneLinkConfirmRequestDto request)
    {
        var phone = NormalisePhone(request.Phone);
        var me = store.FindPlayer(playerId)!;
        // Checked again because the account may have gained a number since the code was requested;
        // doing so first also keeps the code unspent.
        if (!string.IsNullOrEmpty(me.Phone)) throw ApiError.Conflict(ErrorCodes.PhoneAlreadyLinked, "This account already has a phone number.");
        CheckCode(LinkScope, phone, request.Code, playerId);
        // The store's answer settles the race with another account that took the number after the
        // code was sent.
        if (!store.SetPhone(playerId, phone)) throw ApiError.Conflict(ErrorCodes.PhoneTaken, "Another account uses this number.");
        return new PhoneLinkResultDto { Linked = true, Phone = phone };
    }

    // ---- The messenger stand-in ----

    public TelegramChallengeResultDto StartChallenge(string kind, string playerId, string publicBase)
    {
        var token = Secrets.Token("ch_");
        // The client gets the plain token and the row its hash. The three empty fields are filled
        // when the challenge is confirmed or fails.
        store.InsertChallenge(new ChallengeRow(Secrets.Hash(token), kind, playerId, "pending", "", "", "", Now + (long)options.ChallengeLifetime.TotalSeconds));
        return new TelegramChallengeResultDto
        {
            ChallengeToken = token,
            BotUrl = publicBase.TrimEnd('/') + "/telegram/confirm?challenge=" + Uri.EscapeDataString(token),
            ExpiresInSeconds = (int)options.ChallengeLifetime.TotalSeconds,
        };
    }

    /// <summary>The page's confirmation: the messenger account named by <paramref name="username"/> takes the challenge.</summary>
    public string ConfirmChallengeFromPage(string token, string username)
    {
        // Outcomes are returned as sentences for the page to show, not thrown as ApiError.
        var challenge = store.FindChallenge(Secrets.Hash(token ?? ""));
        if (challenge is null || challenge.ExpiresAt <= Now) return "This link is no longer valid.";
        // A challenge leaves "pending" once, for "confirmed" or "failed"; this check keeps a
        // second visit from changing the account it names.
        if (challenge.Status != "pending") return "This link was already used.";
        // Lower-casing makes "Captain" and "captain" the same account, "tg:captain", while the
        // username is stored as typed.
        var telegramId = "tg:" + username.ToLowerInvariant();
        if (challenge.Kind == "link")
        {
            var holder = store.FindPlayerByTelegram(telegramId);
            // An account this player already holds succeeds without a write, a free one depends on
            // SetTelegram, and one held by somebody else fails. The result is stored in the
            // challenge for PollLink to report.
            bool ok = holder?.PlayerId == challenge.PlayerId || (holder is null && store.SetTelegram(challenge.PlayerId, telegramId, username));
            store.UpdateChallenge(ok ? challenge with { Status = "confirmed", TelegramId = telegramId, TelegramUsername = username }
                : challenge with { Status = "failed", ErrorCode = ErrorCodes.TelegramInUse });
            return ok ? "Linked. Return to the game." : "This messenger account belongs to another player.";
        }
        // A login creates no player or session here; that is left to PollLogin, so the tokens go
        // to the polling game and not to this page.
        store.UpdateChallenge(challenge with { Status = "confirmed", TelegramId = telegramId, TelegramUsername = username });
        return "Confirmed. Return to the game.";
    }

    public TelegramAuthResultDto PollLogin(TelegramConfirmRequestDto request)
    {
        var challenge = FindChallenge(request.ChallengeToken, "login", "");
        // Expiry is tested before status, so a challenge confirmed in time but polled too late is
        // still reported as expired.
        if (challenge.ExpiresAt <= Now)
        {
            store.DeleteChallenge(challenge.TokenHash);
            return new TelegramAuthResultDto { Status = "expired", ErrorCode = "CHALLENGE_EXPIRED", ErrorMessage = "The link expired." };
        }
        if (challenge.Status == "pending") return new TelegramAuthResultDto { Status = "pending" };
        // Deleted before the tokens are issued, so a later poll with the same token finds no
        // challenge. A login challenge has no failed state, so past "pending" its messenger id is
        // filled in.
        store.DeleteChallenge(challenge.TokenHash);
        var player = store.FindPlayerByTelegram(challenge.TelegramId);
        if (player is null)
        {
            player = NewPlayer(null, challenge.TelegramId, challenge.TelegramUsername);
            // A refused insert means the account was created meanwhile, so that row is read and
            // used.
            if (!store.InsertPlayer(player)) player = store.FindPlayerByTelegram(challenge.TelegramId)!;
        }
        var tokens = Issue(player.PlayerId);
        return new TelegramAuthResultDto
        {
            Status = "completed", AccessToken = tokens.AccessToken, RefreshToken = tokens.RefreshToken, TokenType = tokens.TokenType, PlayerId = tokens.PlayerId,
        };
    }

    /// <summary>
    /// Reports and clears the outcome only: the link itself was already written by
    /// ConfirmChallengeFromPage. A pending challenge stays stored for the next poll.
    /// </summary>
    public TelegramLinkResultDto PollLink(string playerId, TelegramConfirmRequestDto request)
    {
        var challenge = FindChallenge(request.ChallengeToken, "link", playerId);
        if (challenge.ExpiresAt <= Now)
        {
            store.DeleteChallenge(challenge.TokenHash);
            return new TelegramLinkResultDto { Status = "expired", ErrorCode = "CHALLENGE_EXPIRED", ErrorMessage = "The link expired." };
        }
        if (challenge.Status == "pending") return new TelegramLinkResultDto { Status = "pending" };
        store.DeleteChallenge(challenge.TokenHash);
        return challenge.Status == "confirmed"
            ? new TelegramLinkResultDto { Status = "completed" }
            : new TelegramLinkResultDto { Status = "failed", ErrorCode = challenge.ErrorCode, ErrorMessage = "This messenger account belongs to another player." };
    }

    /// <summary>
    /// Unknown token, wrong kind and wrong player get one answer. The kind check keeps a link
    /// challenge from being exchanged for login tokens. PollLogin passes "" as the player, so a
    /// login challenge must be started with "" too.
    /// </summary>
    private ChallengeRow FindChallenge(string token, string kind, string playerId)
    {
        var challenge = string.IsNullOrEmpty(token) ? null : store.FindChallenge(Secrets.Hash(token));
        if (challenge is null || challenge.Kind != kind || challenge.PlayerId != playerId)
            throw ApiError.NotFound("CHALLENGE_NOT_FOUND", "No such challenge.");
        return challenge;
    }

    // ---- Guests ----

    public GuestCreatedDto CreateGuest()
    {
        // This answer is the one time the plain secret is given out; the store keeps its hash.
        var created = new GuestCreatedDto { GuestId = Secrets.Id("g_"), Secret = Secrets.Token("gs_"), Name = "مهمان " + PersianDigits(Secrets.Digits(5)) };
        store.InsertGuest(new GuestRow(created.GuestId, Secrets.Hash(created.Secret), created.Name, 0, 0, Week, Now));
        return created;
    }

    /// <summary>
    /// A weekly score from an earlier week reads as 0 without the row being rewritten.
    /// </summary>
    public GuestDto GuestProfile(GuestRow guest) =>
        new() { GuestId = guest.GuestId, Name = guest.Name, Score = guest.Score, WeeklyScore = guest.WeekKey == Week ? guest.WeeklyScore : 0 };

    public void DeleteGuest(GuestRow guest) => store.DeleteGuest(guest.GuestId);

    /// <summary>
    /// CheckedScore runs before the store call, so an out-of-range score is refused before anything
    /// is written.
    /// </summary>
    public ScoreUpdateResultDto SubmitGuestScore(GuestRow guest, ScoreUpdateRequestDto request) =>
        ScoreAnswer(store.SubmitGuestScore(guest.GuestId, CheckedScore(request), Week));

    // ---- Players ----

    public PlayerDto Profile(string playerId)
    {
        // A token can still be valid when its player's row is gone; the 401 sends the client back
        // to signing in.
        var p = store.FindPlayer(playerId) ?? throw ApiError.Unauthorized("TOKEN_INVALID", "The account no longer exists.");
        var (status, availableAt) = NameChangeState(p);
        return new PlayerDto
        {
            PlayerId = p.PlayerId, Name = p.Name, Phone = p.Phone ?? "", TelegramLinked = p.TelegramId is not null,
            TelegramUsername = p.TelegramUsername, TelegramNotificationsEnabled = false, Score = p.Score,
            NameChangeStatus = status, NameChangeAvailableAt = availableAt,
        };
    }

    /// <summary>
    /// A NameChangedAt of 0 means the name was not changed yet, so no wait applies. Changed at 1000
    /// with a 600-second cooldown, the state is "cooldown" up to 1599 and "available" from 1600.
    /// </summary>
    private (string Status, string AvailableAt) NameChangeState(PlayerRow p)
    {
        long next = p.NameChangedAt == 0 ? 0 : p.NameChangedAt + (long)options.NameChangeCooldown.TotalSeconds;
        return next > Now ? ("cooldown", Iso(next)) : ("available", "");
    }

    private static string Iso(long seconds) =>
        DateTimeOffset.FromUnixTimeSeconds(seconds).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);

    public NameChangeResultDto ChangeName(string playerId, NameChangeRequestDto request)
    {
        var name = (request.Name ?? "").Trim();
        // Counts what a reader sees as characters: a letter with a combining mark is two chars but
        // one text element.
        int length = new StringInfo(name).LengthInTextElements;
        if (length < 3 || length > 24 || name.Any(char.IsControl)) throw ApiError.BadRequest("INVALID_NAME", "A name has 3 to 24 characters.");
        var p = store.FindPlayer(playerId)!;
        // Tested before the cooldown, so resending the current name reports NameUnchanged even
        // during the wait. A change of letter case counts as a new name.
        if (string.Equals(p.Name, name, StringComparison.Ordinal)) throw ApiError.Conflict(ErrorCodes.NameUnchanged, "That is already the name.");
        var (status, availableAt) = NameChangeState(p);
        if (status == "cooldown") throw ApiError.Conflict(ErrorCodes.NameChangeCooldown, "The name can be changed again at " + availableAt + ".");
        store.SetName(playerId, name, Now);
        return new NameChangeResultDto { Name = name, Status = "changed", NameChangeAvailableAt = Iso(Now + (long)options.NameChangeCooldown.TotalSeconds) };
    }

    public ScoreUpdateResultDto SubmitScore(string playerId, ScoreUpdateRequestDto request) =>
        ScoreAnswer(store.SubmitScore(playerId, CheckedScore(request), Week));

    private const long MaxScore = 1_000_000_000_000;

    /// <summary>
    /// Both ends are accepted: 0 and MaxScore pass, -1 and MaxScore + 1 are refused.
    /// </summary>
    private static long CheckedScore(ScoreUpdateRequestDto request) =>
        request.Score is < 0 or > MaxScore ? throw ApiError.BadRequest("INVALID_SCORE", "The score is out of range.") : request.Score;

    private static ScoreUpdateResultDto ScoreAnswer(ScoreChange change) =>
        new() { Score = change.Score, WeeklyScore = change.WeeklyScore, Updated = change.Updated };

    public HeartbeatResponseDto Heartbeat(string playerId)
    {
        store.Touch(playerId, Now);
        // A player without a save is reported as revision 0.
        return new HeartbeatResponseDto { Ok = true, NextHeartbeatSeconds = options.HeartbeatSeconds, SaveRevision = store.FindSave(playerId)?.Revision ?? 0 };
    }

    public PushInstallationResultDto RegisterPush(string playerId, PushInstallationRequestDto request)
    {
        // An overlong id is refused because a shortened one would no longer name the installation;
        // version and platform are merely cut to 32.
        if (request.Fid.Length is 0 or > 256) throw ApiError.BadRequest("INVALID_FID", "The installation id is missing or too long.");
        store.UpsertPush(request.Fid, playerId, Cut(request.AppVersion, 32), Cut(request.Platform, 32), Now);
        return new PushInstallationResultDto { Registered = true };
    }

    private static string Cut(string text, int length) => text.Length <= length ? text : text[..length];

    // ---- Leaderboards ----

    public LeaderboardResponseDto Top(Board board, bool combined, int limit, string? playerId, string? guestId)
    {
        limit = Math.Clamp(limit, ApiRoutes.MinLimit, ApiRoutes.MaxLimit);
        IEnumerable<BoardRow> rows = store.Top(board, false, Week, limit);
        // The whole top may come from either list, so the full limit is read from both: with a
        // limit of 10, up to 20 rows are merged and the best 10 kept.
        if (combined) rows = Merge(rows, store.Top(board, true, Week, limit)).Take(limit);
        // Ranks are numbered after merging, so equal scores still get different ranks.
        return Answer(rows.Select((r, i) => r with { Rank = i + 1 }), playerId, guestId);
    }

    /// <summary>
    /// Builds the list around the caller's own row: neighbours above, the caller, neighbours below.
    /// Either a player id or a guest must be given; the player is used when both are.
    /// </summary>
    public LeaderboardResponseDto AroundMe(Board board, bool combined, int radius, string? playerId, GuestRow? guest)
    {
        radius = Math.Clamp(radius, ApiRoutes.MinRadius, ApiRoutes.MaxRadius);
        var (id, name, score, isGuest) = playerId is not null ? Mine(board, store.FindPlayer(playerId)!)
            : (guest!.GuestId, guest.Name, board == Board.Weekly ? (guest.WeekKey == Week ? guest.WeeklyScore : 0) : guest.Score, true);
        // The id goes with the score because ties are ordered by id, which gives equal scores a
        // definite place.
        long above = store.CountAbove(board, false, Week, score, id) + (combined ? store.CountAbove(board, true, Week, score, id) : 0);
        IEnumerable<BoardRow> before = store.Neighbours(board, false, Week, score, id, radius, above: true);
        IEnumerable<BoardRow> after = store.Neighbours(board, false, Week, score, id, radius, above: false);
        if (combined)
        {
            // Rows run best first, so the nearest ones above the caller are at the end: with
            // radius 2, 90 and 80 merged with 85 and 70 keep 80 and 70.
            before = Merge(before, store.Neighbours(board, true, Week, score, id, radius, above: true)).TakeLast(radius);
            after = Merge(after, store.Neighbours(board, true, Week, score, id, radius, above: false)).Take(radius);
        }
        var beforeList = before.ToList();
        // With 10 rows above and 3 of them shown, the list starts at rank 8 and the caller gets 8
        // + 3 = 11, one below those 10. The 0 in the caller's row is overwritten by this
        // numbering.
        long firstRank = above + 1 - beforeList.Count;
        var rows = beforeList.Append(new BoardRow(0, id, name, score, isGuest)).Concat(after).Select((r, i) => r with { Rank = firstRank + i });
        return Answer(rows, playerId, guest?.GuestId);
    }

    private (string Id, string Name, long Score, bool IsGuest) Mine(Board board, PlayerRow p) => board switch
    {
        Board.Weekly => (p.PlayerId, p.Name, p.WeekKey == Week ? p.WeeklyScore : 0, false),
        Board.DestroyedShips => (p.PlayerId, p.Name, p.DestroyedShips, false),
        _ => (p.PlayerId, p.Name, p.Score, false),
    };

    // Both lists are in board order: best score first, ties by id (ordinal), as the indexes keep them.
    private static IEnumerable<BoardRow> Merge(IEnumerable<BoardRow> a, IEnumerable<BoardRow> b) =>
        a.Concat(b).OrderByDescending(r => r.Score).ThenBy(r => r.Id, StringComparer.Ordinal);

    /// <summary>
    /// A row is compared with the id of its own kind, guest or player, so a missing id marks no row
    /// of that kind.
    /// </summary>
    private static LeaderboardResponseDto Answer(IEnumerable<BoardRow> rows, string? playerId, string? guestId) => new()
    {
        Entries = rows.Select(r => new LeaderboardEntryDto
        {
            Rank = r.Rank, Name = r.Name, Score = r.Score, IsGuest = r.IsGuest,
            IsMe = r.IsGuest ? r.Id == guestId : r.Id == playerId,
        }).ToList(),
    };
}
