namespace Brinehold.Core;

/// <summary>The wallet the game manager binds in its creation step 9 (the <c>wallet</c> slot).</summary>
public interface IWalletService : ISaveBoundService
{
}
