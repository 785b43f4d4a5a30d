using Range.Platform;

namespace Range.StoreWriter;

/// <summary>
/// Opens the store in the folder given, then writes and flushes one generation of values after another,
/// printing "flushed N" after each flush returns, until it is killed. Every value is a function of N,
/// so a reader can tell a whole generation from a torn one.
/// </summary>
public static class Program
{
    /// <summary>Keys of the rotating counters.</summary>
    public const int Slots = 20;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Range.StoreWriter FOLDER");
            return 2;
        }
        var (store, log) = DataFolder.OpenStorage(args[0]);
        int n = store.GetInt("N");
        Console.Out.WriteLine("open " + n);
        Console.Out.Flush();
        while (true)
        {
            n++;
            store.SetInt("N", n);
            store.SetInt("K" + (n % Slots), n);
            store.SetFloat("F", n * 0.5f);
            // Lengths vary so a torn write could end anywhere in the file.
            store.SetString("S", "s" + n + new string('x', n % 97));
            if (n % 7 == 0) store.DeleteKey("Odd"); else store.SetInt("Odd", n);
            store.Flush();
            if (n % 50 == 0) log.Info("generation " + n);
            Console.Out.WriteLine("flushed " + n);
            Console.Out.Flush();
        }
    }
}
