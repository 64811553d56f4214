namespace Brinehold.Gameplay;

/// <summary>Where the battle's rules send the short notices a player reads over the battle (the toast banner).</summary>
public interface IBattleNotices
{
    void ShowNotice(string message, ToastTone tone);
}
