namespace Brinehold.Gameplay;

/// <summary>
/// A pooled object that counts its lives: the pool starts a new one when the copy goes back and
/// again when it is handed out, so whoever kept the copy of an earlier life can tell it is gone.
/// </summary>
public interface IPooledLife
{
    /// <summary>The current life's number; it changes on every return to the pool and every take from it.</summary>
    int PooledLife { get; }

    void BeginPooledLife();
}
