/*
 * Holds the bodies of the game server's account, guest, score, leaderboard and heartbeat calls as
 * plain records without behaviour. WireJson reads and writes them through their public fields, so
 * renaming or moving a field changes the JSON both sides exchange. A key missing from a request
 * leaves its field at the value set here: "" for text, 0 for numbers, false for flags. Code that
 * receives a record therefore can't tell a missing key from one sent with that default and has to
 * check the value itself.
 */
namespace Brinehold.Protocol;

// The game server's request and answer records. Field order is the key order on the wire; keys are
// the field names in snake_case (WireJson). Text fields start as "" so nothing goes out as null.

/// <summary>The error envelope every failed request answers: {"error":{"code":…,"message":…}}.</summary>
public sealed class ApiErrorEnvelope
{
    /// <summary>
    /// Null when the JSON read has no "error" key, so a reader must check it before using Code or
    /// Message.
    /// </summary>
    public ApiErrorDto? Error;
}

public sealed class ApiErrorDto
{
    public string Code = "";
    public string Message = "";
}

public sealed class OtpRequestDto
{
    /// <summary>
    /// Taken as the player sent it; the server normalises it before a code is requested.
    /// </summary>
    public string Phone = "";
}

public sealed class OtpVerifyRequestDto
{
    public string Phone = "";
    public string Code = "";
}

public sealed class RefreshRequestDto
{
    public string RefreshToken = "";
}

public sealed class LogoutRequestDto
{
    public string RefreshToken = "";
    /// <summary>The device's push installation id; empty when unknown.</summary>
    public string Fid = "";
}

/// <summary>
/// Serves both the sign-in poll and the account-link poll; the route, not the body, tells them
/// apart.
/// </summary>
public sealed class TelegramConfirmRequestDto
{
    public string ChallengeToken = "";
}

public sealed class PhoneLinkRequestDto
{
    public string Phone = "";
}

public sealed class PhoneLinkConfirmRequestDto
{
    public string Phone = "";
    public string Code = "";
}

public sealed class NameChangeRequestDto
{
    public string Name = "";
}

/// <summary>
/// Shared by the player and the guest score routes. An empty body or a missing key reads as a score
/// of 0.
/// </summary>
public sealed class ScoreUpdateRequestDto
{
    /// <summary>Never negative.</summary>
    public long Score;
}

public sealed class HeartbeatRequestDto
{
    public string AppVersion = "";
    public string Platform = "";
}

public sealed class PushInstallationRequestDto
{
    public string Fid = "";
    public string AppVersion = "";
    public string Platform = "";
}

public sealed class OtpRequestResultDto
{
    public bool Sent;
    /// <summary>The code itself; filled in only by a development server.</summary>
    public string DebugCode = "";
}

public sealed class TokenPairDto
{
    public string AccessToken = "";
    public string RefreshToken = "";
    public string TokenType = "";
    public string PlayerId = "";
}

public sealed class TelegramChallengeResultDto
{
    public string ChallengeToken = "";
    public string BotUrl = "";
    public int ExpiresInSeconds;
}

/// <summary>
/// One flat shape for every stage of a messenger sign-in. Text that doesn't apply goes out as ""
/// rather than being left out, so a reader must not take the presence of a token key for a
/// completed sign-in.
/// </summary>
public sealed class TelegramAuthResultDto
{
    public string Status = "";
    public string AccessToken = "";
    public string RefreshToken = "";
    public string TokenType = "";
    public string PlayerId = "";
    public string ErrorCode = "";
    public string ErrorMessage = "";
}

public sealed class TelegramLinkResultDto
{
    public string Status = "";
    public string ErrorCode = "";
    public string ErrorMessage = "";
}

public sealed class PhoneLinkResultDto
{
    public bool Linked;
    public string Phone = "";
}

public sealed class PlayerDto
{
    public string PlayerId = "";
    public string Name = "";
    public string Phone = "";
    public bool TelegramLinked;
    public string TelegramUsername = "";
    public bool TelegramNotificationsEnabled;
    public long Score;
    public string NameChangeStatus = "";
    /// <summary>
    /// Text rather than a date type, so "" can stand for no value.
    /// </summary>
    public string NameChangeAvailableAt = "";
}

public sealed class NameChangeResultDto
{
    public string Name = "";
    public string Status = "";
    public string NameChangeAvailableAt = "";
}

public sealed class ScoreUpdateResultDto
{
    public long Score;
    public long WeeklyScore;
    public bool Updated;
}

public sealed class LeaderboardResponseDto
{
    /// <summary>None when the key is missing.</summary>
    public List<LeaderboardEntryDto>? Entries;
}

public sealed class LeaderboardEntryDto
{
    public long Rank;
    public string Name = "";
    public long Score;
    public bool IsMe;
    public bool IsGuest;
}

public sealed class GuestCreatedDto
{
    public string GuestId = "";
    /// <summary>
    /// The creation answer is the only record here with the guest's secret; GuestDto leaves it out,
    /// so a client has to keep it from this answer.
    /// </summary>
    public string Secret = "";
    public string Name = "";
}

public sealed class GuestDto
{
    public string GuestId = "";
    public string Name = "";
    public long Score;
    public long WeeklyScore;
}

public sealed class HeartbeatResponseDto
{
    public bool Ok;
    public int NextHeartbeatSeconds;
    public long SaveRevision;
}

public sealed class PushInstallationResultDto
{
    public bool Registered;
}
