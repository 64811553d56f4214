namespace Brinehold.Core;

/// <summary>Progress and claim state of one level challenge.</summary>
public sealed class LevelChallengeProgress
{
    public string ChallengeId = "";
    public int Progress;
    public bool Claimed;

    public LevelChallengeProgress Clone() => new() { ChallengeId = ChallengeId, Progress = Progress, Claimed = Claimed };
}
