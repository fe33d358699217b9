/*
 * Picks a benchmark by the first argument, checks the numbers that follow and hands over to the
 * class that does the measuring. Arguments are checked before anything is started, and the
 * commands that check for a display do so before a window is opened. Bad input, a missing display
 * or an unknown command gives exit code 2 with a message on the error stream; otherwise the chosen
 * benchmark's own result is returned.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Kalvora.Bench;

/// <summary>
/// `store` runs the save-store benchmarks (BenchmarkDotNet, extra arguments pass through);
/// `reference SECONDS` draws the map with plain raylib calls and prints the game's bench line;
/// `picker` and `music` measure the skin picker on big photos and a song playing (MediaLoad).
/// </summary>
public static class Program
{
    const string Usage =
        """
        usage: Kalvora.Bench store [BenchmarkDotNet options]
               Kalvora.Bench reference [SECONDS]   (default 30; needs a display)
               Kalvora.Bench lobby [SECONDS [CLIENTS [ROOMS]]]   (default 60 200 25; on 127.0.0.1 only)
               Kalvora.Bench picker [PHOTOS]   (default 200 photos of 4000 x 3000; needs a display)
               Kalvora.Bench music [SECONDS]   (default 20; needs a display and a sound device, a null one will do)
        """;

    public static int Main(string[] args)
    {
        // With no arguments the value is null, which falls through to the usage text.
        switch (args.FirstOrDefault())
        {
            case "store":
                BenchmarkRunner.Run<StoreBenchmarks>(args: args[1..]);
                return 0;
            case "reference":
                double seconds = 30;
                // The negated comparison also turns away NaN, which seconds <= 0 would let
                // through.
                if (args.Length > 1 && (!double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) || !(seconds > 0)))
                {
                    Console.Error.WriteLine("reference needs a number of seconds greater than 0");
                    return 2;
                }
                if (!Kalvora.Desktop.Program.HasDisplay())
                {
                    Console.Error.WriteLine($"Kalvora.Bench: {Kalvora.Desktop.Program.NoDisplayMessage}");
                    return 2;
                }
                return ReferenceScene.Run(seconds);
            case "lobby":
                var n = new double[] { 60, 200, 25 };
                // Arguments replace the defaults from the left: "lobby 30 100" runs 30 s with 100
                // clients in 25 rooms. Anything after the third is ignored.
                for (int i = 1; i < args.Length && i <= 3; i++)
                    if (!double.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out n[i - 1]) || !(n[i - 1] >= 1) || n[i - 1] > 3600)
                    {
                        Console.Error.WriteLine("lobby needs SECONDS, CLIENTS and ROOMS as numbers from 1 to 3600");
                        return 2;
                    }
                // The first client of each room makes it, so more rooms than clients could not be
                // filled. Cutting both to whole numbers afterwards keeps their order.
                if (n[2] > n[1]) { Console.Error.WriteLine("lobby needs at least one client per room"); return 2; }
                return LobbyLoad.Run(n[0], (int)n[1], (int)n[2]);
            case "picker" or "music":
                // Both commands share one check, so the number is photos for picker and seconds
                // for music.
                double count = args[0] == "picker" ? 200 : 20;
                if (args.Length > 1 && (!double.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out count) || !(count >= 1) || count > 5000))
                {
                    Console.Error.WriteLine($"{args[0]} needs a number from 1 to 5000");
                    return 2;
                }
                if (!Kalvora.Desktop.Program.HasDisplay())
                {
                    Console.Error.WriteLine($"Kalvora.Bench: {Kalvora.Desktop.Program.NoDisplayMessage}");
                    return 2;
                }
                // Photos are cut to a whole number, 2.7 to 2, while seconds keep their fraction.
                return args[0] == "picker" ? MediaLoad.RunPicker((int)count) : MediaLoad.RunMusic(count);
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
