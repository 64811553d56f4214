namespace Brinehold.Core;

/// <summary>Where granted oil goes: the wallet bound to the save record.</summary>
public interface IOilAccount
{
    void AddOil(int amount);
}
