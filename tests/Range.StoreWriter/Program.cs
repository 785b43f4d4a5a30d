using Range.Headless.CommandLine;
using Range.Platform;

namespace Range.StoreWriter;

/// <summary>
/// Opens the data folder in the folder given as the game does (taking its lock), then writes and flushes
/// one generation of values after another, printing "flushed N" after each flush returns, until it is
/// killed. Every value is a function of N, so a reader can tell a whole generation from a torn one. Started
/// on a folder another copy holds, it prints the game's one line and exits with the game's code 5.
/// <c>--game ARGS</c> runs the game itself, headless, as its executable would with ARGS.
/// </summary>
public static class Program
{
    /// <summary>Keys of the rotating counters.</summary>
    public const int Slots = 20;

    /// <summary>The exit code of a copy started on a folder another copy holds (the game's own).</summary>
    public const int AlreadyRunning = 5;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--game")
            return GameCommandLine.Run(args[1..], options => new GameRunner(options, Console.Out, Console.Error, null).Run());
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Range.StoreWriter FOLDER");
            return 2;
        }
        using var folder = DataFolder.Open(args[0]);
        if (folder.HeldElsewhere)
        {
            Console.Error.WriteLine(folder.Problem);
            return AlreadyRunning;
        }
        var (store, log) = DataFolder.OpenStorage(folder.Folder, folder.SaveProblem);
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
