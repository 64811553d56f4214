namespace Brinehold.Core;

/// <summary>
/// The level-challenge progress of the save record. Progress never goes down: a set stores only a
/// higher value, an add saturates at the largest int. Both report whether anything changed.
/// </summary>
public interface ILevelChallengeProgressStore
{
    int GetLevelChallengeProgress(string challengeId);

    bool IsLevelChallengeClaimed(string challengeId);

    bool SetLevelChallengeProgress(string challengeId, int progress);

    bool AddLevelChallengeProgress(string challengeId, int amount);
}
