namespace Brinehold.Core;

/// <summary>The energy manager the game manager binds in its creation step 10 (the <c>energy</c> slot).</summary>
public interface IEnergyService : ISaveBoundService
{
}
