/*
 * Checks the server's answers to raw requests: refused signatures, body limits, sign-in codes,
 * token rotation, account linking and renames. ServerFixture signs and sends each request; a spoil
 * callback receives it already signed and can read or alter it before it leaves. Refusals are
 * mostly compared as a pair of HTTP status and the code that CodeOf takes from the error envelope.
 * Each test gets its own fixture, so accounts, rate limits and clock changes do not carry over,
 * and time passes for the server through Clock.Advance.
 */
using System.Text;
using Brinehold.Protocol;

namespace Brinehold.Server.Tests;

/// <summary>The server's own checks, through raw signed requests.</summary>
public sealed class ServerApiTests : IDisposable
{
    private readonly ServerFixture _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// A body without an error makes this throw, so an unexpected success fails the test instead of
    /// yielding an empty code.
    /// </summary>
    private static string CodeOf(string body) => WireJson.Deserialize<ApiErrorEnvelope>(body)!.Error!.Code;

    /// <summary>
    /// The first value selects a case of the switch in the test below, the second is the code
    /// expected for it. A name without a case of its own falls to the default, which spoils the
    /// timestamp, so a new row needs a new case.
    /// </summary>
    public static TheoryData<string, string> Spoilings => new()
    {
        { "no signature", "SIGNATURE_MISSING" },
        { "other version", "SIGNATURE_VERSION" },
        { "wrong signature", "SIGNATURE_INVALID" },
        { "body changed", "SIGNATURE_INVALID" },
        { "query changed", "SIGNATURE_INVALID" },
        { "nonce in capitals", "SIGNATURE_INVALID" },
        { "stale", "SIGNATURE_EXPIRED" },
        { "future", "SIGNATURE_EXPIRED" },
        { "timestamp not a number", "SIGNATURE_INVALID" },
    };

    [Theory]
    [MemberData(nameof(Spoilings))]
    public async Task BadSignaturesAreRefusedWith401AndNothingIsWritten(string spoiling, string code)
    {
        // The old value has to be removed first, because Add would append a second value to the
        // same header.
        void Set(HttpRequestMessage r, string name, string value)
        {
            r.Headers.Remove(name);
            r.Headers.Add(name, value);
        }
        // The query is part of the signed request, which gives the "query changed" case something
        // to alter after signing.
        var (status, body) = await _server.Send("POST", ApiRoutes.Guests + "?x=1", "{}", spoil: r =>
        {
            // Taken from the server's clock, so the offsets below are exact whatever the machine's
            // time is.
            var now = _server.Clock.GetUtcNow().ToUnixTimeSeconds();
            switch (spoiling)
            {
                case "no signature": r.Headers.Remove(RequestSignature.SignatureHeader); break;
                case "other version": Set(r, RequestSignature.VersionHeader, "2"); break;
                case "wrong signature": Set(r, RequestSignature.SignatureHeader, new string('a', 64)); break;
                // The same empty object in JSON terms but different bytes: the signature covers
                // the bytes, not their meaning.
                case "body changed": r.Content = new StringContent("{ }", Encoding.UTF8, "application/json"); break;
                case "query changed": r.RequestUri = new Uri(ApiRoutes.Guests + "?x=2", UriKind.Relative); break;
                // A nonce made of digits alone would not change in upper case, so the added A
                // guarantees a capital letter.
                case "nonce in capitals": Set(r, RequestSignature.NonceHeader, r.Headers.GetValues(RequestSignature.NonceHeader).Single().ToUpperInvariant() + "A"); break;
                // One second more than five minutes; this case and the next show that the limit
                // applies in both directions.
                case "stale": Set(r, RequestSignature.TimestampHeader, (now - 301).ToString()); break;
                case "future": Set(r, RequestSignature.TimestampHeader, (now + 301).ToString()); break;
                default: Set(r, RequestSignature.TimestampHeader, "12e3"); break;
            }
        });
        Assert.Equal(401, status);
        Assert.Equal(code, CodeOf(body));
        var (_, top) = await _server.Send("GET", ApiRoutes.CombinedTop);
        Assert.Empty(WireJson.Deserialize<LeaderboardResponseDto>(top)!.Entries!); // no guest was created
    }

    [Fact]
    public async Task AReplayedNonceIsRefused()
    {
        string? nonce = null, timestamp = null, signature = null;
        // Here the callback only reads the headers, so the first request goes out unaltered and
        // uses up its nonce.
        await _server.Send("POST", ApiRoutes.Guests, spoil: r =>
        {
            nonce = r.Headers.GetValues(RequestSignature.NonceHeader).Single();
            timestamp = r.Headers.GetValues(RequestSignature.TimestampHeader).Single();
            signature = r.Headers.GetValues(RequestSignature.SignatureHeader).Single();
        });
        var (status, body) = await _server.Send("POST", ApiRoutes.Guests, spoil: r =>
        {
            // Method, path and body equal those of the first request, so the copied signature
            // still fits its timestamp and nonce. That leaves the repeated nonce as the reason for
            // the refusal.
            foreach (var (n, v) in new[] { (RequestSignature.NonceHeader, nonce!), (RequestSignature.TimestampHeader, timestamp!), (RequestSignature.SignatureHeader, signature!) })
            {
                r.Headers.Remove(n);
                r.Headers.Add(n, v);
            }
        });
        Assert.Equal((401, "SIGNATURE_REPLAYED"), (status, CodeOf(body)));
    }

    /// <summary>
    /// The first two rows fail on the route or the method, the last two for lack of credentials.
    /// All of them must carry an envelope that CodeOf can read, not a bare status.
    /// </summary>
    [Theory]
    [InlineData("GET", "/api/v1/nowhere", 404, "NOT_FOUND")]
    [InlineData("DELETE", ApiRoutes.LeaderboardTop, 405, "METHOD_NOT_ALLOWED")]
    [InlineData("PUT", ApiRoutes.GuestScore, 401, "GUEST_NOT_FOUND")]
    [InlineData("GET", ApiRoutes.PlayersMe, 401, "UNAUTHORIZED")]
    public async Task EveryFailureAnswersTheErrorEnvelope(string method, string path, int status, string code)
    {
        var (got, body) = await _server.Send(method, path);
        Assert.Equal((status, code), (got, CodeOf(body)));
    }

    [Fact]
    public async Task OversizedBodiesGet413AndWrongTypes400AndUnknownKeysAreIgnored()
    {
        var tokens = await _server.SignIn("+989121110000");
        // The body is 300,011 bytes: 300,000 for the name and 11 for the JSON around it. The
        // caller is signed in and the name is far too long as well, so 413 shows that size is
        // judged before the name rule.
        var (big, bigBody) = await _server.Send("PUT", ApiRoutes.PlayerName, "{\"name\":\"" + new string('x', 300_000) + "\"}", [ServerFixture.Bearer(tokens.AccessToken)]);
        Assert.Equal((413, "BODY_TOO_LARGE"), (big, CodeOf(bigBody)));
        var (wrong, wrongBody) = await _server.Send("PUT", ApiRoutes.PlayerScore, "{\"score\":\"many\"}", [ServerFixture.Bearer(tokens.AccessToken)]);
        Assert.Equal((400, "BAD_REQUEST"), (wrong, CodeOf(wrongBody)));
        // The unknown key holds a nested object and array, and the known score beside it must
        // still be applied.
        var (ok, okBody) = await _server.Send("PUT", ApiRoutes.PlayerScore, "{\"score\":40,\"bonus\":{\"x\":[1,2]}}", [ServerFixture.Bearer(tokens.AccessToken)]);
        Assert.Equal(200, ok);
        Assert.Equal(40, WireJson.Deserialize<ScoreUpdateResultDto>(okBody)!.Score);
    }

    [Fact]
    public async Task CodesExpireRunOutOfTriesAndAreRateLimited()
    {
        const string phone = "+989122220000";
        var (_, first) = await _server.Send("POST", ApiRoutes.OtpRequest, WireJson.Serialize(new OtpRequestDto { Phone = phone }));
        var code = WireJson.Deserialize<OtpRequestResultDto>(first)!.DebugCode;
        Assert.Matches("^[0-9]{6}$", code);
        // Five wrong codes use up the tries. The sixth attempt brings the right code and is still
        // refused, now as expired, so a caller cannot tell that it was right.
        for (int i = 0; i < 5; i++)
        {
            var (s, b) = await _server.Send("POST", ApiRoutes.OtpVerify, WireJson.Serialize(new OtpVerifyRequestDto { Phone = phone, Code = "x" + i }));
            Assert.Equal((400, "OTP_INVALID"), (s, CodeOf(b)));
        }
        var (spent, spentBody) = await _server.Send("POST", ApiRoutes.OtpVerify, WireJson.Serialize(new OtpVerifyRequestDto { Phone = phone, Code = code }));
        Assert.Equal((400, "OTP_EXPIRED"), (spent, CodeOf(spentBody)));

        // A new request brings a code with fresh tries, so its refusal after six minutes comes
        // from age alone.
        var (_, again) = await _server.Send("POST", ApiRoutes.OtpRequest, WireJson.Serialize(new OtpRequestDto { Phone = phone }));
        _server.Clock.Advance(TimeSpan.FromMinutes(6));
        var (late, lateBody) = await _server.Send("POST", ApiRoutes.OtpVerify,
            WireJson.Serialize(new OtpVerifyRequestDto { Phone = phone, Code = WireJson.Deserialize<OtpRequestResultDto>(again)!.DebugCode }));
        Assert.Equal((400, "OTP_EXPIRED"), (late, CodeOf(lateBody)));

        // The six minutes did not clear the window: the first three requests of this loop are
        // numbers 3 to 5 and pass, the other three get 429.
        int limited = 0;
        for (int i = 0; i < 6; i++)
        {
            var (s, _) = await _server.Send("POST", ApiRoutes.OtpRequest, WireJson.Serialize(new OtpRequestDto { Phone = phone }));
            if (s == 429) limited++;
        }
        Assert.Equal(3, limited); // 2 of this window's 5 were used above
        // A malformed number is answered with its own error, although the valid phone has just
        // reached its limit.
        var (bad, badBody) = await _server.Send("POST", ApiRoutes.OtpRequest, WireJson.Serialize(new OtpRequestDto { Phone = "12ab" }));
        Assert.Equal((400, "INVALID_PHONE"), (bad, CodeOf(badBody)));
    }

    [Fact]
    public async Task RefreshTokensRotateAndLogoutRevokes()
    {
        var tokens = await _server.SignIn("+989123330000");
        // Serialized once and sent twice: the first use rotates the token, the second must be
        // refused as already used.
        var refresh = WireJson.Serialize(new RefreshRequestDto { RefreshToken = tokens.RefreshToken });
        var (s1, b1) = await _server.Send("POST", ApiRoutes.TokenRefresh, refresh);
        Assert.Equal(200, s1);
        var (s2, b2) = await _server.Send("POST", ApiRoutes.TokenRefresh, refresh);
        Assert.Equal((401, "REFRESH_INVALID"), (s2, CodeOf(b2)));
        var rotated = WireJson.Deserialize<TokenPairDto>(b1)!;
        // Rotation also ends the access token issued with the old refresh token. The clock has not
        // moved, so this is not ordinary expiry.
        var (old, _) = await _server.Send("GET", ApiRoutes.PlayersMe, headers: [ServerFixture.Bearer(tokens.AccessToken)]);
        Assert.Equal(401, old);
        // Logout names the session by its refresh token alone, without a bearer header, and the
        // access token of the same pair must stop working with it.
        var (s3, _) = await _server.Send("POST", ApiRoutes.Logout, WireJson.Serialize(new LogoutRequestDto { RefreshToken = rotated.RefreshToken }));
        Assert.Equal(204, s3);
        var (s4, _) = await _server.Send("GET", ApiRoutes.PlayersMe, headers: [ServerFixture.Bearer(rotated.AccessToken)]);
        Assert.Equal(401, s4);
        // Recent pages may exist only in the write-ahead log, so both files are searched for the
        // raw token. Latin1 maps each byte to one character, which keeps binary content from
        // disturbing the search.
        Assert.DoesNotContain(tokens.RefreshToken, File.ReadAllText(_server.DatabasePath + "-wal", Encoding.Latin1) + File.ReadAllText(_server.DatabasePath, Encoding.Latin1));
    }

    [Fact]
    public async Task PhoneLinkingRefusesTakenAndSecondNumbers()
    {
        // This account holds the number that the messenger account asks for below, and later tries
        // to take the messenger name itself.
        var taken = await _server.SignIn("+989124440000");
        var guestFree = await _server.Send("POST", ApiRoutes.Guests);
        Assert.Equal(200, guestFree.Status);
        // An account that signed in through the messenger has no number yet.
        var (_, challengeBody) = await _server.Send("POST", ApiRoutes.TelegramRequest);
        var challenge = WireJson.Deserialize<TelegramChallengeResultDto>(challengeBody)!;
        // The confirmation page is posted to as a browser would do it, without signature headers.
        // This step comes before TelegramConfirm, which then reports the challenge as completed.
        using (var page = new HttpClient())
        {
            var form = new FormUrlEncodedContent([new("challenge", challenge.ChallengeToken), new("username", "sailor_one")]);
            Assert.Contains("Confirmed", await (await page.PostAsync(_server.BaseUrl + "/telegram/confirm", form)).Content.ReadAsStringAsync());
        }
        var (_, done) = await _server.Send("POST", ApiRoutes.TelegramConfirm, WireJson.Serialize(new TelegramConfirmRequestDto { ChallengeToken = challenge.ChallengeToken }));
        var messenger = WireJson.Deserialize<TelegramAuthResultDto>(done)!;
        Assert.Equal("completed", messenger.Status);
        var me = ServerFixture.Bearer(messenger.AccessToken);

        var (s1, b1) = await _server.Send("POST", ApiRoutes.PhoneLinkRequest, WireJson.Serialize(new PhoneLinkRequestDto { Phone = "+989124440000" }), [me]);
        Assert.Equal((409, ErrorCodes.PhoneTaken), (s1, CodeOf(b1)));
        var (_, sent) = await _server.Send("POST", ApiRoutes.PhoneLinkRequest, WireJson.Serialize(new PhoneLinkRequestDto { Phone = "+989124449999" }), [me]);
        var code = WireJson.Deserialize<OtpRequestResultDto>(sent)!.DebugCode;
        var (s2, b2) = await _server.Send("POST", ApiRoutes.PhoneLinkConfirm, WireJson.Serialize(new PhoneLinkConfirmRequestDto { Phone = "+989124449999", Code = code }), [me]);
        Assert.Equal(200, s2);
        Assert.True(WireJson.Deserialize<PhoneLinkResultDto>(b2)!.Linked);
        // Nobody holds this third number, so the refusal comes from the account already having
        // one, which is why the code differs from PhoneTaken.
        var (s3, b3) = await _server.Send("POST", ApiRoutes.PhoneLinkRequest, WireJson.Serialize(new PhoneLinkRequestDto { Phone = "+989124448888" }), [me]);
        Assert.Equal((409, ErrorCodes.PhoneAlreadyLinked), (s3, CodeOf(b3)));

        // The phone account cannot take the messenger name that is already in use.
        var (_, linkBody) = await _server.Send("POST", ApiRoutes.TelegramLinkRequest, "{}", [ServerFixture.Bearer(taken.AccessToken)]);
        var link = WireJson.Deserialize<TelegramChallengeResultDto>(linkBody)!;
        using (var page = new HttpClient())
        {
            // The capitals show that messenger names are compared without regard to case:
            // SAILOR_ONE collides with sailor_one.
            var form = new FormUrlEncodedContent([new("challenge", link.ChallengeToken), new("username", "SAILOR_ONE")]);
            Assert.Contains("another player", await (await page.PostAsync(_server.BaseUrl + "/telegram/confirm", form)).Content.ReadAsStringAsync());
        }
        var (_, linkDone) = await _server.Send("POST", ApiRoutes.TelegramLinkConfirm,
            WireJson.Serialize(new TelegramConfirmRequestDto { ChallengeToken = link.ChallengeToken }), [ServerFixture.Bearer(taken.AccessToken)]);
        // This refusal arrives as a result with a status and an error code of its own, not in the
        // error envelope, so CodeOf is not used.
        var result = WireJson.Deserialize<TelegramLinkResultDto>(linkDone)!;
        Assert.Equal(("failed", ErrorCodes.TelegramInUse), (result.Status, result.ErrorCode));
    }

    [Fact]
    public async Task NamesHaveThreeToTwentyFourCharactersAndADayBetweenChanges()
    {
        var me = ServerFixture.Bearer((await _server.SignIn("+989125550000")).AccessToken);
        // Reads the variable me at each call, so the token assigned after the clock is advanced is
        // used without further change.
        async Task<(int, string)> Rename(string name) =>
            await _server.Send("PUT", ApiRoutes.PlayerName, WireJson.Serialize(new NameChangeRequestDto { Name = name }), [me]);

        // Two and 25 characters lie just outside the range. Neither refusal starts the waiting
        // time, since the next rename succeeds.
        Assert.Equal("INVALID_NAME", CodeOf((await Rename("ab")).Item2));
        Assert.Equal("INVALID_NAME", CodeOf((await Rename(new string('ن', 25))).Item2));
        // Spaces at the ends are trimmed before the name is stored, while the one between the
        // words stays.
        var (ok, okBody) = await Rename("  ناخدای پیر  ");
        Assert.Equal(200, ok);
        var changed = WireJson.Deserialize<NameChangeResultDto>(okBody)!;
        Assert.Equal(("ناخدای پیر", "changed"), (changed.Name, changed.Status));
        // The waiting time is already running here, so this answer shows that an equal name is
        // recognised before the cooldown is considered.
        Assert.Equal(ErrorCodes.NameUnchanged, CodeOf((await Rename("ناخدای پیر")).Item2));
        var (cool, coolBody) = await Rename("ملوان");
        Assert.Equal((409, ErrorCodes.NameChangeCooldown), (cool, CodeOf(coolBody)));
        var (_, profile) = await _server.Send("GET", ApiRoutes.PlayersMe, headers: [me]);
        var player = WireJson.Deserialize<PlayerDto>(profile)!;
        // The profile must give the same end of the cooldown as the rename did, so a client can
        // rely on either.
        Assert.Equal(("cooldown", changed.NameChangeAvailableAt), (player.NameChangeStatus, player.NameChangeAvailableAt));

        // Exactly 24 hours are enough: the name refused during the cooldown is now accepted.
        _server.Clock.Advance(TimeSpan.FromHours(24));
        me = ServerFixture.Bearer((await _server.SignIn("+989125550000")).AccessToken); // the old access token ran out meanwhile
        Assert.Equal(200, (await Rename("ملوان")).Item1);
    }
}
