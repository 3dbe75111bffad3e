using CodeBase.PlayerCode;
using Delvehold.Engine.Diagnostics;
using Delvehold.Engine.Storage;

namespace Delvehold.SaveStress;

/// <summary>
/// Opens the store in the folder given, loads the player as the game does, then advances and saves the
/// record for ever, printing "saved N" after each save has returned. The test kills it at random.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Delvehold.SaveStress DIR");
            return 2;
        }
        var log = new Log();
        var store = KeyValueStore.Open(args[0], log);
        var storage = new PlayerStorage(store, log);
        storage.LoadPlayer();
        var player = storage.ConcretePlayer;
        var step = StressRecord.Steps(player);
        Console.WriteLine($"loaded {step}");
        while (true)
        {
            step++;
            StressRecord.Advance(player, step);
            storage.SavePlayer();
            Console.WriteLine($"saved {step}");
        }
    }
}
