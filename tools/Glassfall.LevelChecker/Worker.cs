using System.Text;
using Glassfall.Hosting;
using Glassfall.Scenes;

namespace Glassfall.LevelChecker;

/// <summary>
/// The checker run as one of the solver's workers (<c>--worker [--levels DIR]</c>): it reads plays (or levels
/// to prove) from its input one line at a time, runs each headless and writes one answer line for each, until
/// its input ends.
/// The game's shared state is process-wide, so a worker runs one play at a time and the solver starts one
/// worker per core.
/// </summary>
public static class Worker
{
    public static int Run(IReadOnlyList<string> args, TextReader input, TextWriter output, TextWriter error)
    {
        string? folder = null;
        try
        {
            var reader = new OptionReader(args);
            while (reader.Next(out var option))
            {
                if (option != "--levels") throw OptionReader.Unknown(option);
                folder = ToolArgs.LevelFolder(reader, option);
            }
        }
        catch (OptionException e)
        {
            return ToolArgs.Refuse(error, e);
        }
        Serve(input, output, folder);
        return 0;
    }

    /// <summary>Answers every request line of <paramref name="input"/>; a bad line gets an error answer and the
    /// worker carries on with the next.</summary>
    public static void Serve(TextReader input, TextWriter output, string? levelFolder)
    {
        while (ReadBoundedLine(input, WorkerProtocol.MaxLine, out var line) is { } ok)
        {
            string answer;
            if (!ok)
            {
                answer = WorkerProtocol.EncodeError($"the line is longer than {WorkerProtocol.MaxLine} characters");
            }
            else if (line.Length == 0)
            {
                continue;
            }
            else
            {
                try
                {
                    answer = WorkerProtocol.DecodeProveRequest(line) is { } level
                        ? WorkerProtocol.EncodeProblems(LevelProofs.Check(level, levelFolder))
                        : WorkerProtocol.EncodeResult(Simulation.Run(WorkerProtocol.DecodeRequest(line), levelFolder));
                }
                catch (Exception e) when (e is FormatException or LevelFormatException or ArgumentException or IOException)
                {
                    answer = WorkerProtocol.EncodeError(e.Message);
                }
            }
            output.WriteLine(answer);
            output.Flush();
        }
    }

    /// <summary>Reads one line of at most <paramref name="max"/> characters: null at the end of the input,
    /// false (with the rest of the line skipped) when it is longer.</summary>
    public static bool? ReadBoundedLine(TextReader input, int max, out string line)
    {
        var sb = new StringBuilder();
        var tooLong = false;
        int c;
        while ((c = input.Read()) >= 0)
        {
            if (c == '\n') break;
            if (tooLong) continue;
            if (sb.Length >= max)
            {
                tooLong = true;
                sb.Clear();
                continue;
            }
            sb.Append((char)c);
        }
        line = sb.ToString().TrimEnd('\r');
        if (c < 0 && sb.Length == 0 && !tooLong) return null;
        return !tooLong;
    }
}
