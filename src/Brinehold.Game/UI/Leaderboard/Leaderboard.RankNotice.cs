namespace Brinehold.UI;

public sealed partial class Leaderboard
{
    public static string RankKey(string identity) => RankNoticeKeyPrefix + identity + ".Rank";
    public static string UnreadKey(string identity) => RankNoticeKeyPrefix + identity + ".Unread";

    private void LoadRankNotice()
    {
        if (_noticeIdentity.Length == 0)
        {
            _lastObservedRank = 0;
            _rankChangeUnread = false;
            return;
        }
        _lastObservedRank = Math.Max(0, StoredSettings.GetInt(RankKey(_noticeIdentity)));
        _rankChangeUnread = StoredSettings.GetInt(UnreadKey(_noticeIdentity)) != 0;
    }

    /// <summary>
    /// Notes the player's all-time rank. A rank that moved while the player was not looking at the
    /// all-time board leaves the notice unread; looking at it reads it. A first sighting only stores the rank.
    /// </summary>
    private void ObserveRank(int rank, bool viewing)
    {
        if (rank <= 0 || _noticeIdentity.Length == 0) return;
        bool unread = _rankChangeUnread;
        if ((_lastObservedRank > 0 && rank != _lastObservedRank) || viewing) unread = !viewing;
        if (rank != _lastObservedRank || unread != _rankChangeUnread)
        {
            _lastObservedRank = rank;
            _rankChangeUnread = unread;
            StoredSettings.SetInt(RankKey(_noticeIdentity), rank);
            StoredSettings.SetInt(UnreadKey(_noticeIdentity), unread ? 1 : 0);
            StoredSettings.Save();
        }
        UpdateDot();
    }

    private void AcknowledgeRankNotice()
    {
        if (_rankChangeUnread && _noticeIdentity.Length > 0)
        {
            _rankChangeUnread = false;
            StoredSettings.SetInt(UnreadKey(_noticeIdentity), 0);
            StoredSettings.Save();
        }
        _rankChangeUnread = false;
        UpdateDot();
    }

    private void UpdateDot()
    {
        if (IsAlive(rankChangedRedDot)) rankChangedRedDot!.SetActive(_rankChangeUnread);
    }
}
