namespace Brinehold.Core;

/// <summary>The five ranks of the player account, by level.</summary>
public enum AccountRank
{
    Rookie = 0,
    Cadet = 1,
    Lieutenant = 2,
    Captain = 3,
    Commander = 4,
}
