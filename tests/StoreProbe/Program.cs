using System.Globalization;
using Trickbox.Platform;

// Usage:
//   get FOLDER KEY          print the value
//   set FOLDER KEY VALUE    store one value
//   fill FOLDER PREFIX N    store PREFIX0..PREFIX{N-1} = 1..N, one write each
//   count FOLDER KEY        add 1 to KEY forever, printing each value once it is stored
//   pair FOLDER A B         set A and B to 1, 2, ... forever, both in one operation, printing each n once stored
//   try FOLDER KEY VALUE    print KEY, what the player would be told, then set KEY and print it again
//   claim FOLDER            claim the folder, then claim it again from a second store: print what each did
var log = new GameLog(Console.Error);
var store = PrefStore.Open(args[1], log);
switch (args[0])
{
    case "get":
        Console.WriteLine(store.GetInt(args[2]).ToString(CultureInfo.InvariantCulture));
        break;
    case "set":
        store.SetInt(args[2], int.Parse(args[3], CultureInfo.InvariantCulture));
        break;
    case "fill":
        var count = int.Parse(args[3], CultureInfo.InvariantCulture);
        for (var i = 0; i < count; i++) store.SetInt(args[2] + i.ToString(CultureInfo.InvariantCulture), i + 1);
        break;
    case "count":
        for (var n = store.GetInt(args[2]) + 1; ; n++)
        {
            store.SetInt(args[2], n);
            Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        }
    case "pair":
        for (var n = store.GetInt(args[2]) + 1; ; n++)
        {
            using (store.Hold())
            {
                store.SetInt(args[2], n);
                store.SetInt(args[3], n);
            }
            Console.WriteLine(n.ToString(CultureInfo.InvariantCulture));
        }
    case "try":
        store.Trouble += (kind, _) => Console.WriteLine($"told {kind}");
        Console.WriteLine($"read {store.GetInt(args[2]).ToString(CultureInfo.InvariantCulture)}");
        store.SetInt(args[2], int.Parse(args[3], CultureInfo.InvariantCulture));
        Console.WriteLine($"now {store.GetInt(args[2]).ToString(CultureInfo.InvariantCulture)}{(store.HasUnsaved ? " unsaved" : " saved")}");
        break;
    case "claim":
        foreach (var who in new[] { store, PrefStore.Open(args[1], log) })
        {
            try
            {
                who.ClaimForThisProcess();
                Console.WriteLine("claimed");
            }
            catch (StoreInUseException)
            {
                Console.WriteLine("refused");
            }
        }
        break;
    default:
        Console.Error.WriteLine($"unknown command {args[0]}");
        return 2;
}
return 0;
