using System.Globalization;
using Brinehold.Core;

namespace Brinehold.SaveCrashHelper;

/// <summary>
/// Writes the save record over and over until it is killed, reporting on standard output. The crash
/// test kills it at random instants and then loads what is on disk.
/// Arguments: data folder, device id, first oil value, and the mode:
/// "flush" writes at once and reports "saved OIL" after each write;
/// "stream" commits as a battle does, every few hundred microseconds, and reports "written OIL" for
/// the newest commit the writer has put on disk;
/// "purchase" commits paid actions (gold spent and a card granted in one commit) and reports
/// "written OIL" likewise; every state it commits keeps gold + 10 × cards at 1,000,000.
/// </summary>
public static class Program
{
    public const int PurchaseTotal = 1_000_000;
    public const int CardPrice = 10;

    public static int Main(string[] args)
    {
        if (args.Length < 3) return 2;
        Brinehold.Engine.DataFolder.Override(args[0]);
        SecureLocalStore.ResetKeyMaterial(args[1]);
        int oil = int.Parse(args[2], CultureInfo.InvariantCulture);
        string mode = args.Length > 3 ? args[3] : "flush";
        var save = SaveSystem.LoadOrCreate();
        return mode switch
        {
            "stream" => Commit(save, oil, purchase: false),
            "purchase" => Commit(save, oil, purchase: true),
            _ => Flush(save, oil),
        };
    }

    private static int Flush(SaveData save, int oil)
    {
        for (int i = 0; i < 200_000; i++)
        {
            save.Oil = oil + i;
            save.AddPowerupCard("card-" + (i % 50).ToString(CultureInfo.InvariantCulture), 1);
            if (!SaveSystem.Save(save)) return 3;
            Console.Out.WriteLine("saved " + save.Oil.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
        return 0;
    }

    private static int Commit(SaveData save, int oil, bool purchase)
    {
        var session = SaveSession.Shared;
        save.Gold = PurchaseTotal;
        save.PowerupCards.Clear();
        // The oil of each commit, by its number, so the writer's progress can be told as a state.
        var oilOf = new Dictionary<long, int>();
        long reported = 0;
        int count = purchase ? PurchaseTotal / CardPrice - 1 : 2_000_000;
        for (int i = 0; i < count; i++)
        {
            if (purchase)
            {
                using (session.Batch())
                {
                    save.Gold -= CardPrice;
                    session.Commit(save);
                    save.Oil = oil + i;
                    session.Commit(save);
                    save.AddPowerupCard("card-" + (i % 50).ToString(CultureInfo.InvariantCulture), 1);
                    session.Commit(save);
                }
            }
            else
            {
                save.Oil = oil + i;
                if (!session.Commit(save)) return 3;
            }
            oilOf[session.LastCommitted] = oil + i;
            long written = session.LastWritten;
            if (written != reported && oilOf.TryGetValue(written, out int onDisk))
            {
                reported = written;
                Console.Out.WriteLine("written " + onDisk.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
            if (i % 64 == 0) Thread.Sleep(1);
        }
        return 0;
    }
}
