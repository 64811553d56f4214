using Brinehold.Server.Storage;

namespace Brinehold.Server;

/// <summary>
/// `seed [COUNT]`: fills a development server's store with COUNT made-up accounts (300 by default) and a
/// tenth as many guests, with all-time, weekly and ships-destroyed scores, so that the boards have
/// something to show. The names mix Persian, Latin, digits and emoji. Refused in production mode.
/// </summary>
public static class DevelopmentSeed
{
    public const int DefaultCount = 300;

    private static readonly string[] s_names =
    [
        "ناخدا دریا", "Captain Nemo", "طوفان ۷", "SeaWolf_42", "موج‌شکن", "Kraken 🐙", "بندر امن", "ناوبان Reza", "Harbour-Master",
        "شبح خلیج", "Anchor ⚓", "ستاره جنوب", "Mariner", "خلبان پهپاد", "دیده‌بان ۳۱۲",
    ];

    public static int Run(string[] args)
    {
        int count = DefaultCount;
        var rest = args;
        if (args.Length > 0 && int.TryParse(args[0], out var asked))
        {
            count = Math.Clamp(asked, 1, 100_000);
            rest = args[1..];
        }
        var app = ServerApp.Build(rest);
        if (app is null) return 1;
        var options = app.Services.GetRequiredService<ServerOptions>();
        if (options.Production)
        {
            Console.Error.WriteLine("Brinehold.Server: seed runs only in development mode.");
            return 1;
        }
        var store = app.Services.GetRequiredService<IGameStore>();
        Fill(store, options, count);
        Console.WriteLine($"seeded {count} players and {count / 10} guests");
        store.Dispose();
        return 0;
    }

    /// <summary>Adds <paramref name="count"/> accounts and a tenth as many guests, with scores on every board.</summary>
    public static void Fill(IGameStore store, ServerOptions options, int count)
    {
        var now = options.Clock.GetUtcNow();
        long unix = now.ToUnixTimeSeconds();
        int week = WeekKey.Of(now);
        var random = new Random(count);
        for (int i = 0; i < count; i++)
        {
            var id = Secrets.Id("p_");
            var name = s_names[i % s_names.Length] + (i < s_names.Length ? "" : " " + (i / s_names.Length).ToString(System.Globalization.CultureInfo.InvariantCulture));
            store.InsertPlayer(new PlayerRow(id, name, null, null, "", 0, 0, week, 0, 0, unix));
            long best = (long)(Math.Pow(random.NextDouble(), 3) * 2_000_000);
            store.SubmitScore(id, best, week - 1);
            if (random.Next(3) > 0) store.SubmitScore(id, best / (1 + random.Next(4)), week);
            store.RaiseDestroyedShips(id, random.Next(0, 5000));
        }
        for (int i = 0; i < count / 10; i++)
        {
            var id = Secrets.Id("g_");
            store.InsertGuest(new GuestRow(id, Secrets.Hash(Secrets.Token("gs_")), "مهمان " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 0, week, unix));
            store.SubmitGuestScore(id, random.Next(0, 400_000), week);
        }
    }
}
