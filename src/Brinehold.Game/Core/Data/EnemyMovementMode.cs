/*
 * Separates surface from flying movement; hostile Flying entries count as helicopters in
 * challenges.
 */
namespace Brinehold.Core;

public enum EnemyMovementMode
{
    Surface = 0,
    Flying = 1,
}
