/*
 * Runs the messenger handshake for signing in and for linking, which share one loop and differ by
 * the link flag in endpoints, credentials and error texts. Run requests a challenge, hands it to
 * the caller, then alternates waiting and confirming until an outcome other than Pending or the
 * deadline. ConfirmLogin and ConfirmLink each send one confirmation and let Classify reduce the
 * answer to a Poll, so the loop need not know the answer types.
 */
using System.Collections;
using Brinehold.Protocol;

namespace Brinehold.Backend;

public sealed partial class BackendApi
{
    /// <summary>
    /// One messenger sign-in or link: a challenge, then a poll of its confirmation until the player
    /// confirmed, the server refused or the challenge's lifetime (at least 15 s) plus 5 s has passed.
    /// Lost connections are polled through; the first answer that is not "pending" ends it.
    /// </summary>
    private sealed class TelegramFlow(BackendApi api, bool link)
    {
        /// <summary>The tokens of a completed sign-in (already stored).</summary>
        public TokenPairDto? Tokens { get; private set; }

        /// <summary>
        /// Fallback for a refusal that carries no code, so the caller can still tell a failed link
        /// from a failed sign-in.
        /// </summary>
        private string FailedCode => link ? BackendErrors.TelegramLinkFailedCode : BackendErrors.TelegramLoginFailedCode;
        private string FailedMessage => link ? "Telegram linking failed." : "Telegram login failed.";

        public IEnumerator Run(Action<TelegramChallengeResultDto>? onChallengeReady, Action? onSuccess, Action<BackendError>? onError)
        {
            BackendResult<TelegramChallengeResultDto>? started = null;
            // Linking needs the signed-in account and goes out authorized; a sign-in has no
            // account yet.
            if (link) yield return api.SendAuthorized<TelegramChallengeResultDto>("POST", ApiRoutes.TelegramLinkRequest, "{}", r => started = r);
            else yield return api.Send<TelegramChallengeResultDto>("POST", ApiRoutes.TelegramRequest, null, null, null, r => started = r);
            // An ok answer without a challenge also ends here, as there would be nothing to poll.
            if (started is not { Ok: true, Data: { } challenge })
            {
                onError?.Invoke(started?.Error ?? BackendErrors.Message(link ? "Could not start Telegram linking." : "Could not start Telegram login."));
                yield break;
            }

            onChallengeReady?.Invoke(challenge);
            // A lifetime of 120 s allows 125 s of polling; one of 5 s allows 15 + 5 = 20 s.
            double deadline = Time.RealtimeSinceStartup + Math.Max(15, challenge.ExpiresInSeconds) + 5.0;
            while (Time.RealtimeSinceStartup < deadline)
            {
                // A setting of 0.1 is raised to 0.5 s. The deadline is tested before this wait, so
                // a last check can start slightly after it.
                yield return new WaitForSecondsRealtime(Math.Max(0.5f, api.telegramPollSeconds));
                // The default outcome is Pending, so a confirmation that reports nothing is tried
                // again.
                Poll poll = default;
                if (link) yield return ConfirmLink(challenge.ChallengeToken, p => poll = p);
                else yield return ConfirmLogin(challenge.ChallengeToken, p => poll = p);
                switch (poll.Outcome)
                {
                    case PollOutcome.Pending:
                        continue;
                    case PollOutcome.Completed:
                        onSuccess?.Invoke();
                        yield break;
                    default:
                        // Classify attaches an error to each Failed poll, so Error is set here.
                        onError?.Invoke(poll.Error!);
                        yield break;
                }
            }
            onError?.Invoke(new BackendError(0, BackendErrors.ChallengeExpiredCode,
                link ? "The Telegram link expired. Request a new one." : "The Telegram login link expired. Request a new one."));
        }

        private IEnumerator ConfirmLogin(string challengeToken, Action<Poll> done)
        {
            BackendResult<TelegramAuthResultDto>? result = null;
            yield return api.ConfirmTelegramCore(challengeToken, r => result = r);
            // Set before done, because Run calls onSuccess afterwards and its lambda reads Tokens.
            if (result is { Ok: true, Data: { Status: TelegramCompleted } answer }) Tokens = TokensOf(answer);
            done(Classify(result, result?.Data?.Status, result?.Data?.ErrorCode, result?.Data?.ErrorMessage));
        }

        private IEnumerator ConfirmLink(string challengeToken, Action<Poll> done)
        {
            BackendResult<TelegramLinkResultDto>? result = null;
            var body = WireJson.Serialize(new TelegramConfirmRequestDto { ChallengeToken = challengeToken });
            yield return api.SendAuthorized<TelegramLinkResultDto>("POST", ApiRoutes.TelegramLinkConfirm, body, r => result = r);
            done(Classify(result, result?.Data?.Status, result?.Data?.ErrorCode, result?.Data?.ErrorMessage));
        }

        private Poll Classify<T>(BackendResult<T>? result, string? status, string? errorCode, string? errorMessage)
        {
            if (result is null) return new Poll(PollOutcome.Pending, null);
            if (result.Ok)
            {
                if (result.Data is null || status == TelegramPending) return new Poll(PollOutcome.Pending, null);
                if (status == TelegramCompleted) return new Poll(PollOutcome.Completed, null);
                var code = string.IsNullOrEmpty(errorCode) ? FailedCode : errorCode;
                var message = string.IsNullOrEmpty(errorMessage) ? FailedMessage : errorMessage;
                // The request itself succeeded and only the status refused, hence 200 with the
                // server's code or the fallback.
                return new Poll(PollOutcome.Failed, new BackendError(200, code, message));
            }
            // A status code of 0 or below means no server answer, so polling goes on; a 500 ends
            // the flow.
            if (result.Error is null || result.Error.StatusCode <= 0)
                return result.Error is null ? new Poll(PollOutcome.Failed, BackendErrors.Message(FailedMessage)) : new Poll(PollOutcome.Pending, null);
            return new Poll(PollOutcome.Failed, result.Error);
        }
    }

    /// <summary>
    /// Pending must stay first: default(Poll) relies on its value 0.
    /// </summary>
    private enum PollOutcome { Pending, Completed, Failed }

    private readonly record struct Poll(PollOutcome Outcome, BackendError? Error);
}
