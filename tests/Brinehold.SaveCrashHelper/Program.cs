using Brinehold.Core;

namespace Brinehold.SaveCrashHelper;

/// <summary>
/// Flushes the save record over and over until it is killed, reporting each finished flush on
/// standard output. The crash test kills it at random instants and then loads what is on disk.
/// Arguments: data folder, device id, first oil value.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 3) return 2;
        Brinehold.Engine.DataFolder.Override(args[0]);
        SecureLocalStore.ResetKeyMaterial(args[1]);
        int oil = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
        var save = SaveSystem.LoadOrCreate();
        for (int i = 0; i < 200_000; i++)
        {
            save.Oil = oil + i;
            save.AddPowerupCard("card-" + (i % 50).ToString(System.Globalization.CultureInfo.InvariantCulture), 1);
            if (!SaveSystem.Save(save)) return 3;
            Console.Out.WriteLine("saved " + save.Oil.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
        return 0;
    }
}
