using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi.Helpers;

/// <summary>
/// The helper program of the store's crash test: saves a new complete state again and again, printing the
/// number of each state once its save has returned, until it is killed.
/// </summary>
public static class StoreWriter
{
    /// <summary>Where the test finds the program: beside the test's own assemblies.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "Koiyomi.StoreWriter.dll");

    public static readonly string[] Keys = { "N", "TEXT", "HALF", "BIG" };

    public static void Write(IKeyValueStore s, int n)
    {
        s.SetInt("N", n);
        s.SetString("TEXT", "state " + n.ToString(CultureInfo.InvariantCulture));
        s.SetFloat("HALF", n / 2f);
        // Big enough to span several pages, so a torn write would show.
        s.SetString("BIG", string.Concat(Enumerable.Repeat(n.ToString(CultureInfo.InvariantCulture) + ";", 3000)));
    }

    /// <summary>The state the store holds, or an error text when its values are not one complete state.</summary>
    public static (int? n, string? error) Check(IKeyValueStore s)
    {
        if (!s.HasKey("N")) return Keys.Any(s.HasKey) ? (null, "keys present without N") : (null, null);
        var n = s.GetInt("N");
        var expected = new MemoryKeyValueStore();
        Write(expected, n);
        foreach (var k in Keys)
        {
            if (k == "HALF" ? s.GetFloat(k) != expected.GetFloat(k) : s.GetString(k) != expected.GetString(k) || s.GetInt(k) != expected.GetInt(k))
                return (n, $"{k} does not belong to state {n}");
        }
        return (n, null);
    }

    public static int Main(string[] args)
    {
        if (args.Length != 1) { Console.Error.WriteLine("usage: Koiyomi.StoreWriter FILE"); return 2; }
        // Ends by itself when the test that started it is gone (its end of standard input closes).
        new Thread(() => { while (Console.In.Read() >= 0) { } Environment.Exit(0); }) { IsBackground = true }.Start();
        using var store = new SqliteKeyValueStore(args[0]);
        var n = store.GetInt("N");
        Console.WriteLine("ready " + n);
        while (true)
        {
            n++;
            Write(store, n);
            if (!store.Save()) return 1;
            Console.WriteLine(n);
        }
    }
}
