/*
 * Fills the challenge panel for the selected day and pays its rewards. Refresh calls
 * RefreshChallengePanel, which finds the day, builds its challenges and shows them in rows taken
 * from or cloned under challengeRoot. A row's button calls ClaimChallenge, which checks the
 * challenge against the list built last, pays, saves and calls Refresh again. The selected day and
 * its list are therefore shared by drawing and claiming, and are replaced on each refresh.
 */
using System.Globalization;
using Brinehold.Audio;

namespace Brinehold.UI;

public sealed partial class MenuSeasonProgressUI
{
    /// <summary>
    /// Rows are kept between refreshes and hidden when spare; the first live one is the template
    /// for new copies.
    /// </summary>
    private readonly List<GameObject> _challengeItems = new();
    private List<LevelChallengeDefinition> _selectedChallenges = new();
    private DayData? _selectedChallengeDay;

    /// <summary>The day whose challenges the panel shows, or none.</summary>
    public DayData? ChallengeDay => _selectedChallengeDay;

    /// <summary>The panel's challenges, in row order.</summary>
    public IReadOnlyList<LevelChallengeDefinition> SelectedChallenges => _selectedChallenges;

    public void OpenChallenges()
    {
        // Refreshing first means the panel opens with the current save's progress. The summary and
        // red dot are updated even when there is no page to open.
        Refresh();
        if (!IsAlive(challengePage)) return;
        challengePage!.SetActive(true);
        // Last among its siblings, the page is drawn over them.
        challengePage.Transform.SetAsLastSibling();
    }

    public void CloseChallenges()
    {
        if (IsAlive(challengePage)) challengePage!.SetActive(false);
    }

    /// <summary>The oil-rig location builds a day's challenges from its mission cycle; elsewhere they come from the day.</summary>
    private static List<LevelChallengeDefinition> BuildChallenges(int dayNumber, DayData? day)
    {
        // This branch works from the day number alone and ignores the day object, so generated and
        // authored days are treated alike.
        if (GameManager.Instance?.ActiveLocation?.MissionTheme == LocationMissionTheme.OpenOceanOilRig)
            return LevelChallengeCatalog.Build(dayNumber, OpenOceanMissionSchedule.GetObjective(dayNumber),
                OpenOceanMissionSchedule.IsBossDay(dayNumber), OpenOceanMissionSchedule.GetScenario(dayNumber));
        return LevelChallengeCatalog.Build(day);
    }

    /// <summary>
    /// Finds the selected day in three steps: the page shown, then all authored seasons, then a
    /// newly generated day. The last step is needed when an endless day is selected but another
    /// page is in view: with 30 authored days, day 33 selected and day 1's page shown, neither
    /// search finds it.
    /// </summary>
    private DayData? ResolveChallengeDay(SeasonData?[]? active, int selected)
    {
        foreach (var day in _shownDays)
            if (day is not null && day.DayNumber == selected) return day;
        if (active is not null)
            foreach (var season in active)
                if (season?.Days is { } days)
                    foreach (var day in days)
                        if (day is not null && day.DayNumber == selected) return day;
        _endlessChallengeDay = new DayData { Name = "Challenge Day " + selected.ToString(CultureInfo.InvariantCulture) };
        SeasonProgression.ConfigureEndlessDayPresentation(active, _endlessChallengeDay, selected);
        return _endlessChallengeDay;
    }

    private void RefreshChallengePanel(SeasonData?[]? active, int selected)
    {
        _selectedChallengeDay = ResolveChallengeDay(active, selected);
        if (_selectedChallengeDay is null) return;
        _selectedChallenges = BuildChallenges(_selectedChallengeDay.DayNumber, _selectedChallengeDay);
        var save = CurrentSave;
        if (IsAlive(challengeSummaryText))
            challengeSummaryText!.Text = GameplayUiText.FormatNumber(LevelChallengeCatalog.CountCompleted(save, _selectedChallenges)) + "/" +
                GameplayUiText.FormatNumber(_selectedChallenges.Count);
        if (IsAlive(challengeRedDot)) challengeRedDot!.SetActive(LevelChallengeCatalog.HasUnclaimedReward(save, _selectedChallenges));
        if (IsAlive(challengePageTitleText)) challengePageTitleText!.Text = ChallengePageTitle;
        // The summary, red dot and title are set before this point, so they stay current even when
        // there are no rows to fill.
        if (!EnsureChallengeRows(_selectedChallenges.Count)) return;
        for (int i = 0; i < _challengeItems.Count; i++)
        {
            var row = _challengeItems[i];
            if (!IsAlive(row)) continue;
            bool used = i < _selectedChallenges.Count;
            // Surplus rows are hidden, not destroyed: with five rows and three challenges, the
            // last two wait for a longer list.
            row.SetActive(used);
            if (used) FillChallengeRow(row, _selectedChallenges[i], save);
        }
    }

    /// <summary>
    /// Makes sure there are at least as many live rows as asked for, and returns false when there
    /// is no root or no child to copy.
    /// </summary>
    private bool EnsureChallengeRows(int count)
    {
        if (!IsAlive(challengeRoot)) return false;
        // Destroyed rows go first, since they would otherwise count towards the total or be picked
        // as the template.
        _challengeItems.RemoveAll(row => !IsAlive(row));
        if (_challengeItems.Count == 0)
            foreach (var child in challengeRoot!.Children)
                _challengeItems.Add(child.GameObject);
        if (_challengeItems.Count == 0) return false;
        var template = _challengeItems[0];
        while (_challengeItems.Count < count)
        {
            // Keeping the local rather than the world position lets the copy take the template's
            // layout under the same parent.
            var copy = Instantiate(template, challengeRoot, worldPositionStays: false);
            _challengeItems.Add(copy);
        }
        for (int i = 0; i < _challengeItems.Count; i++)
            _challengeItems[i].Name = string.Format(CultureInfo.InvariantCulture, "Challange {0}", i + 1);
        return true;
    }

    private void FillChallengeRow(GameObject row, LevelChallengeDefinition challenge, SaveData? save)
    {
        int target = challenge.Target;
        int progress = LevelChallengeCatalog.GetProgress(save, challenge, _selectedChallenges);
        bool claimed = save?.IsLevelChallengeClaimed(challenge.Id) ?? false;
        bool completed = LevelChallengeCatalog.IsCompleted(save, challenge, _selectedChallenges);
        var t = row.Transform;
        SetRowText(t, "Challange Text", challenge.Description);
        // Progress is capped for display only, so 12 of 10 reads 10/10.
        string progressText = GameplayUiText.FormatNumber(Math.Min(progress, target)) + "/" + GameplayUiText.FormatNumber(target);
        SetRowText(t, "Progress", progressText);
        SetRowText(t, "Progress (1)", progressText);
        SetRowText(t, "CoinTxt", claimed ? "-" : GameplayUiText.FormatNumber(challenge.RewardGold));
        // The cast avoids integer division, so 3 of 4 fills 0.75, and a target of 0 is divided as
        // 1.
        if (t.FindDeep("Fill")?.GameObject.GetComponent<Image>() is { } fill)
            fill.FillAmount = Mathf.Clamp01((float)progress / Math.Max(1, target));
        if (t.FindDeep("Button")?.GameObject.GetComponent<Button>() is { } button)
        {
            // The handler captures this challenge, so it is wired on each fill; a row reused for
            // another day must not keep the earlier one.
            ButtonWiring.Rewire(button, () => ClaimChallenge(challenge));
            button.Interactable = completed && !claimed;
        }
    }

    /// <summary>
    /// The names passed in must match the row's child objects letter for letter, odd spelling
    /// included; a missing child is skipped silently.
    /// </summary>
    private static void SetRowText(Transform row, string name, string value)
    {
        if (row.FindDeep(name)?.GameObject.GetComponent<UiText>() is { } text) text.Text = value;
    }

    /// <summary>Pays a completed, unclaimed challenge of the panel's day once; anything else changes nothing.</summary>
    public bool ClaimChallenge(LevelChallengeDefinition? challenge)
    {
        var manager = GameManager.Instance;
        if (manager?.Save is not { } save || _selectedChallengeDay is null || challenge is null) return false;
        bool listed = false;
        // Compared by id, because a refresh rebuilds the list and the caller may hold an older
        // object for the same challenge.
        foreach (var c in _selectedChallenges)
            if (string.Equals(c.Id, challenge.Id, StringComparison.Ordinal)) { listed = true; break; }
        // Marking comes last in the condition and before the payment, so a challenge that cannot
        // be marked pays nothing.
        if (!listed || save.IsLevelChallengeClaimed(challenge.Id) || !LevelChallengeCatalog.IsCompleted(save, challenge, _selectedChallenges) ||
            !save.MarkLevelChallengeClaimed(challenge.Id))
            return false;
        manager.Wallet?.AddGold(challenge.RewardGold);
        GameAudio.Play(GameAudioKey.PurchaseCoin);
        // Saved after both the mark and the gold, so that one commit covers the two.
        manager.CommitSave();
        GameTelemetry.ResourceEarned("Gold", challenge.RewardGold, "LevelReward",
            string.Format(CultureInfo.InvariantCulture, "ChallengeDay{0}", _selectedChallengeDay.DayNumber));
        // Redraws the row as claimed, which also disables its button, and updates the red dots.
        Refresh();
        return true;
    }
}
