/*
 * Names the kinds of goal a level challenge can set; explicit numbers keep each value stable when
 * members are added or reordered.
 */
namespace Brinehold.Core;

public enum LevelChallengeType
{
    CompleteLevel = 0,
    ReachProgress = 1,
    SinkHostiles = 2,
    SurviveSeconds = 3,
    FinishWithHealth = 4,
    CompleteCleanRun = 5,
    CompleteWithoutEscapes = 6,
    CompleteWithoutRevive = 7,
    SinkBoss = 8,
    CompleteAll = 9,
    SinkHostilesSingleRun = 10,
    AchieveKillStreak = 11,
    FinishWithAccuracy = 12,
    SinkHelicopters = 13,
    SinkWithSpecialDrone = 14,
}
