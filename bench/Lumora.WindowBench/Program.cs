/*
 * Splits one executable into two roles. A first argument of "--bare" opens BareWindow and runs it
 * until it exits; other command lines are parsed into BenchOptions and handed to SideBySide, which
 * starts this same program again with "--bare". Bad arguments and BenchException end as one
 * message on standard error and exit code 1, while other exceptions are left to surface with their
 * stack trace.
 */
using System.Globalization;

namespace Lumora.WindowBench;

/// <summary>
/// Runs the client's measuring walk and a bare MonoGame program side by side, each in an X server of its own, and
/// prints what every screen of the client costs next to what the bare program costs over the same seconds.
/// With <c>--bare</c> it is the bare program itself.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Tested ahead of the parser, which would reject "--bare" as an unknown option.
        if (args.Length > 0 && args[0] == "--bare")
        {
            using var game = new BareWindow(1280, 720);
            game.Run();
            return 0;
        }
        BenchOptions options;
        // FormatException and OverflowException come from the number parsing: "--windows two"
        // raises the first, "--windows 99999999999" the second.
        try { options = BenchOptions.Parse(args); }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine("window-bench: " + e.Message);
            Console.Error.WriteLine(BenchOptions.Usage);
            return 1;
        }
        try
        {
            return new SideBySide(options).Run();
        }
        catch (BenchException e)
        {
            Console.Error.WriteLine("window-bench: " + e.Message);
            return 1;
        }
    }
}

/// <summary>The driver's command line.</summary>
internal sealed record BenchOptions
{
    public const string Usage = """
        Usage: Lumora.WindowBench [--program PATH] [--seconds T] [--windows N] [-- PROGRAM-OPTIONS]
          --program PATH   the client program (default: src/Lumora.Desktop/bin/Release/net10.0/Lumora.Desktop of this checkout)
          --seconds T      length of one measuring window (default 10)
          --windows N      measuring windows per screen, one after the other (default 3)
          after --         options passed on to the client (for example --fps 30)
        """;

    public string Program { get; init; } = "";
    public double Seconds { get; init; } = 10;
    public int Windows { get; init; } = 3;
    public IReadOnlyList<string> ProgramArgs { get; init; } = [];

    public static BenchOptions Parse(string[] args)
    {
        string? program = null;
        double seconds = 10;
        int windows = 3;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own i++ lands on the next option: for
            // "--seconds 5" at index 0 it returns args[1] and the loop goes on at 2. When the
            // value is missing i has not moved, so the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"option {args[i]} needs a value");
            switch (args[i])
            {
                case "--program": program = Value(); break;
                case "--seconds": seconds = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--windows": windows = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                // Setting i to the length ends the loop, so the client's options are passed on
                // unexamined, even ones spelled like this program's.
                case "--": rest.AddRange(args[(i + 1)..]); i = args.Length; break;
                default: throw new ArgumentException($"unknown option '{args[i]}'");
            }
        }
        // Written as a negated >= so that NaN, which double.Parse accepts, is refused too;
        // "seconds < 1" would let it through.
        if (!(seconds >= 1) || windows < 1) throw new ArgumentException("--seconds must be at least 1 and --windows at least 1");
        return new BenchOptions { Program = program ?? DefaultProgram(), Seconds = seconds, Windows = windows, ProgramArgs = rest };
    }

    private static string DefaultProgram()
    {
        // Climbs from the executable's folder towards the root, where Parent is null, and takes
        // the nearest folder holding the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Lumora.slnx")))
                return Path.Combine(dir.FullName, "src", "Lumora.Desktop", "bin", "Release", "net10.0", "Lumora.Desktop");
        throw new ArgumentException("cannot find the checkout's Lumora.slnx above this program; name the client with --program");
    }
}

internal sealed class BenchException(string message) : Exception(message);
