using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Brinehold.Core;

/// <summary>
/// Battle energy: one unit per battle, refilled by one unit per period up to a maximum, also while
/// the game is closed. Count and regeneration timer live in the bound save record. Every reading
/// goes through a clock that never runs backwards (device time, the session anchor plus real time
/// since, the latest time seen and a trusted online time), so setting the phone's clock back gains
/// nothing.
/// </summary>
public sealed class EnergyManager : Behaviour, ISaveBoundService
{
    public const int DefaultMaxEnergy = 10;
    public const int DefaultRefillMinutes = 15;
    public const string DefaultOnlineTimeApiUrl = "https://worldtimeapi.org/api/ip";

    private const long TicksPerSecond = TimeSpan.TicksPerSecond;
    private static readonly long s_minTrustedTicks = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
    private static readonly long s_maxTrustedTicks = new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    public int maxEnergy;
    public int refillMinutes;

    /// <summary>Where the trusted time is fetched; empty or white space turns the fetch off.</summary>
    public string onlineTimeApiUrl;
    public int onlineTimeRequestTimeoutSeconds;
    public bool syncOnlineTimeOnBind;

    private SaveData? _data;
    private long _sessionStartUtcTicks;
    private float _sessionStartRealtime;
    private float _nextUiTick;

    public EnergyManager()
    {
        maxEnergy = DefaultMaxEnergy;
        refillMinutes = DefaultRefillMinutes;
        onlineTimeApiUrl = DefaultOnlineTimeApiUrl;
        onlineTimeRequestTimeoutSeconds = 4;
        syncOnlineTimeOnBind = true;
    }

    /// <summary>Raised whenever the energy count or its regeneration timer changes.</summary>
    public event Action? Changed;

    /// <summary>
    /// Moves <paramref name="handler"/> of <see cref="Changed"/> from the manager a display watches to
    /// <paramref name="next"/> (none = stop watching); nothing when it already watches that one.
    /// </summary>
    public static void Rewatch(ref EnergyManager? watched, EnergyManager? next, Action handler)
    {
        if (ReferenceEquals(next, watched)) return;
        if (watched is not null) watched.Changed -= handler;
        watched = next;
        if (watched is null) return;
        watched.Changed -= handler;
        watched.Changed += handler;
    }

    /// <summary>Raised with every <see cref="Changed"/>, just before it: the game manager commits here.</summary>
    public event Action? SaveChanged;

    public bool IsBound => _data is not null;

    public int MaxEnergy => Math.Max(1, maxEnergy);

    public int CurrentEnergy => _data is null ? MaxEnergy : Math.Clamp(_data.Energy, 0, MaxEnergy);

    public bool IsFull => _data is null || CurrentEnergy >= MaxEnergy;

    public TimeSpan RefillDuration => TimeSpan.FromMinutes(Math.Max(1, refillMinutes));

    public TimeSpan TimeUntilNextEnergy
    {
        get
        {
            if (_data is null || _data.Energy >= MaxEnergy) return TimeSpan.Zero;
            long now = GetBestUtcTicks(DeviceUtcTicks());
            long due = SafeTicks(_data.EnergyLastUtcTicks) + RefillDuration.Ticks;
            return TimeSpan.FromTicks(Math.Max(0, due - now));
        }
    }

    public TimeSpan TimeUntilFull
    {
        get
        {
            if (_data is null || IsFull) return TimeSpan.Zero;
            long missingAfterNext = Math.Max(0, MaxEnergy - Math.Max(0, _data.Energy) - 1);
            long next = TimeUntilNextEnergy.Ticks;
            long period = RefillDuration.Ticks;
            // A scene may set a huge maximum or period; a wait past the longest span reads as that span.
            if (missingAfterNext > 0 && period > (TimeSpan.MaxValue.Ticks - next) / missingAfterNext) return TimeSpan.MaxValue;
            return TimeSpan.FromTicks(next + period * missingAfterNext);
        }
    }

    /// <summary>Binds the record, anchors the session clock, catches up regeneration and fetches the trusted time.</summary>
    public void Bind(SaveData? data)
    {
        _data = data;
        if (data is null) return;
        CaptureSessionClock(DeviceUtcTicks());
        EnsureEnergyInitialized();
        RecalculateEnergy(GetBestUtcTicks(DeviceUtcTicks()));
        if (syncOnlineTimeOnBind && HasOnlineTimeApiUrl()) StartOnlineTimeRequest();
    }

    public void RefreshNow()
    {
        if (_data is null) return;
        RecalculateEnergy(GetBestUtcTicks(DeviceUtcTicks()));
    }

    /// <summary>Spends at least one unit; false when unbound or short of energy.</summary>
    public bool TrySpendEnergy(int amount)
    {
        if (_data is null) return false;
        RecalculateEnergy(GetBestUtcTicks(DeviceUtcTicks()));
        amount = Math.Max(1, amount);
        if (_data.Energy < amount) return false;
        bool wasFull = _data.Energy >= MaxEnergy;
        _data.Energy = Math.Max(0, _data.Energy - amount);
        long now = GetBestUtcTicks(DeviceUtcTicks());
        // A full bar starts its first period now; one already below the maximum keeps its running period.
        if (wasFull && _data.Energy < MaxEnergy) _data.EnergyLastUtcTicks = now;
        StoreSeenTime(now);
        NotifyChanged();
        return true;
    }

    /// <summary>Adds at least one unit up to the maximum; false when unbound or already full.</summary>
    public bool TryAddEnergy(int amount)
    {
        if (_data is null) return false;
        RecalculateEnergy(GetBestUtcTicks(DeviceUtcTicks()));
        if (IsFull) return false;
        _data.Energy = (int)Math.Clamp((long)_data.Energy + Math.Max(1, amount), 0L, MaxEnergy);
        long now = GetBestUtcTicks(DeviceUtcTicks());
        if (_data.Energy >= MaxEnergy) _data.EnergyLastUtcTicks = now;
        StoreSeenTime(now);
        NotifyChanged();
        return true;
    }

    /// <summary>After another part wrote the energy fields (cloud save): recalculates and always raises <see cref="Changed"/>.</summary>
    public void NotifyExternalChange()
    {
        RefreshNow();
        NotifyChanged();
    }

    /// <summary>Fetches the trusted time again when a URL is set.</summary>
    public void ForceSyncOnlineTime()
    {
        if (HasOnlineTimeApiUrl()) StartOnlineTimeRequest();
    }

    protected override void Update()
    {
        if (_data is null) return;
        float now = Time.UnscaledTime;
        if (now < _nextUiTick) return;
        _nextUiTick = now + 1f;
        RefreshNow();
    }

    /// <summary>
    /// The never-backwards clock: the latest of the device time, the session anchor plus the real
    /// time since, the latest time seen and the trusted online time.
    /// </summary>
    internal long GetBestUtcTicks(long deviceUtcTicks)
    {
        float elapsed = Math.Max(0f, RealtimeNow() - _sessionStartRealtime);
        long session = _sessionStartUtcTicks + (long)(elapsed * (float)TicksPerSecond);
        long best = Math.Max(deviceUtcTicks, session);
        if (_data is not null)
        {
            best = Math.Max(best, SafeTicks(_data.EnergyLastLocalUtcTicks));
            best = Math.Max(best, SafeTicks(_data.EnergyTrustedUtcTicks));
        }
        return best;
    }

    internal void RecalculateEnergy(long now)
    {
        if (_data is null) return;
        EnsureEnergyInitialized();
        now = Math.Max(now, _data.EnergyLastUtcTicks);
        int energyBefore = _data.Energy;
        long lastBefore = _data.EnergyLastUtcTicks;
        int max = MaxEnergy;
        if (_data.Energy < max)
        {
            long period = RefillDuration.Ticks;
            long periods = (now - _data.EnergyLastUtcTicks) / period;
            if (periods > 0)
            {
                _data.Energy = (int)Math.Clamp(_data.Energy + periods, 0L, max);
                // Below the maximum the part of a period already elapsed carries over.
                if (_data.Energy < max) _data.EnergyLastUtcTicks += periods * period;
                else _data.EnergyLastUtcTicks = now;
            }
        }
        StoreSeenTime(now);
        if (_data.Energy != energyBefore || _data.EnergyLastUtcTicks != lastBefore) NotifyChanged();
    }

    private void EnsureEnergyInitialized()
    {
        if (_data is null) return;
        long t = GetBestUtcTicks(DeviceUtcTicks());
        int max = MaxEnergy;
        if (_data.Energy < 0) _data.Energy = max;
        if (_data.Energy > max) _data.Energy = max;
        if (_data.EnergyLastUtcTicks <= 0 || _data.EnergyLastUtcTicks > DateTime.MaxValue.Ticks) _data.EnergyLastUtcTicks = t;
        StoreSeenTime(t);
    }

    private void StoreSeenTime(long ticks)
    {
        if (_data is not null && ticks > SafeTicks(_data.EnergyLastLocalUtcTicks)) _data.EnergyLastLocalUtcTicks = ticks;
    }

    private void CaptureSessionClock(long utcTicks)
    {
        _sessionStartUtcTicks = utcTicks;
        _sessionStartRealtime = RealtimeNow();
    }

    private bool HasOnlineTimeApiUrl() => !string.IsNullOrWhiteSpace(onlineTimeApiUrl);

    private void NotifyChanged()
    {
        EventDispatch.Raise(SaveChanged, "[Energy] Save listener failed");
        EventDispatch.Raise(Changed, "[Energy] Change listener failed");
    }

    private static long DeviceUtcTicks() => UtcClock.UtcNowTicks;

    private static float RealtimeNow() => (float)Time.RealtimeSinceStartup;

    // Stored instants come from disk or the cloud; one outside the calendar counts as never seen.
    private static long SafeTicks(long ticks) => ticks is < 0 or > 3155378975999999999L ? 0 : ticks;

    // ---- trusted online time ----

    private void StartOnlineTimeRequest()
    {
        if (!IsActiveAndEnabled) return;
        StartCoroutine(OnlineTimeRoutine());
    }

    // A failed request (network, HTTP error or time-out) leaves the clock as it is: no message,
    // no retry. The request is released however the routine ends, also when it is stopped.
    private IEnumerator OnlineTimeRoutine()
    {
        WebRequestOperation operation;
        try
        {
            var request = WebRequest.Get(onlineTimeApiUrl.Trim());
            request.TimeoutSeconds = Math.Max(1, onlineTimeRequestTimeoutSeconds);
            operation = request.SendAsync();
        }
        catch (ArgumentException e)
        {
            Log.Warning("[Energy] Online time request not sent: " + e.Message);
            yield break;
        }
        try
        {
            yield return operation;
            if (operation.Error is not null) yield break;
            if (TryParseOnlineTime(operation.Text, operation.GetResponseHeader("Date"), out long trusted)) ApplyTrustedTime(trusted);
        }
        finally
        {
            operation.Dispose();
        }
    }

    /// <summary>Takes a trusted time <paramref name="utcTicks"/>: it can only move the clock forward.</summary>
    internal void ApplyTrustedTime(long utcTicks)
    {
        if (_data is null) return;
        long before = _data.EnergyTrustedUtcTicks;
        _data.EnergyTrustedUtcTicks = Math.Max(SafeTicks(before), utcTicks);
        CaptureSessionClock(utcTicks);
        RecalculateEnergy(GetBestUtcTicks(utcTicks));
        if (_data.EnergyTrustedUtcTicks != before) NotifyChanged();
    }

    /// <summary>
    /// Reads the time from a world-time answer: the JSON body's "unixtime", else its
    /// "utc_datetime", "datetime" or "dateTime", else the "Date" header. A value that is not an
    /// instant between 2000 and 2100 is skipped with a warning.
    /// </summary>
    internal static bool TryParseOnlineTime(string? body, string? dateHeader, out long utcTicks)
    {
        var payload = ReadPayload(body);
        if (payload is not null)
        {
            if (payload.unixtime > 0)
            {
                if (TryUnixSeconds(payload.unixtime, out utcTicks)) return true;
                Log.Warning("[Energy] Ignored online time: unixtime " + payload.unixtime.ToString(CultureInfo.InvariantCulture) + " is not a valid instant.");
            }
            foreach (var text in new[] { payload.utc_datetime, payload.datetime, payload.dateTime })
                if (TryDateText(text, out utcTicks)) return true;
        }
        if (TryDateText(dateHeader, out utcTicks)) return true;
        utcTicks = 0;
        return false;
    }

    private static OnlineTimePayload? ReadPayload(string? body)
    {
        if (string.IsNullOrWhiteSpace(body)) return null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var payload = new OnlineTimePayload();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case nameof(OnlineTimePayload.unixtime) when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt64(out var s):
                        payload.unixtime = s;
                        break;
                    case nameof(OnlineTimePayload.utc_datetime) when p.Value.ValueKind == JsonValueKind.String:
                        payload.utc_datetime = p.Value.GetString();
                        break;
                    case nameof(OnlineTimePayload.datetime) when p.Value.ValueKind == JsonValueKind.String:
                        payload.datetime = p.Value.GetString();
                        break;
                    case nameof(OnlineTimePayload.dateTime) when p.Value.ValueKind == JsonValueKind.String:
                        payload.dateTime = p.Value.GetString();
                        break;
                }
            }
            return payload;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool TryUnixSeconds(long seconds, out long utcTicks)
    {
        utcTicks = 0;
        if (seconds <= 0 || seconds > (s_maxTrustedTicks - DateTime.UnixEpoch.Ticks) / TicksPerSecond) return false;
        long ticks = DateTime.UnixEpoch.Ticks + seconds * TicksPerSecond;
        if (ticks < s_minTrustedTicks) return false;
        utcTicks = ticks;
        return true;
    }

    private static bool TryDateText(string? text, out long utcTicks)
    {
        utcTicks = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!DateTimeOffset.TryParse(text.Trim(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var parsed))
        {
            Log.Warning("[Energy] Ignored online time: \"" + Clip(text) + "\" is not a date.");
            return false;
        }
        long ticks = parsed.UtcTicks;
        if (ticks < s_minTrustedTicks || ticks > s_maxTrustedTicks)
        {
            Log.Warning("[Energy] Ignored online time: " + parsed.ToString("O", CultureInfo.InvariantCulture) + " is outside 2000 to 2100.");
            return false;
        }
        utcTicks = ticks;
        return true;
    }

    private static string Clip(string text) => text.Length <= 64 ? text : text[..64] + "…";
}
