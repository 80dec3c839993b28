/*
 * Parses the command line, runs a GameHost with the options and returns its exit code; an
 * exception from either step becomes exit code 1, with one sentence on standard error.
 */
using Sideways.Engine;

namespace Sideways.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            var options = CommandLineParser.Parse(args, Console.Out, Console.Error, out int code);
            // Null options mean there is nothing to run, and the parser has already set the exit
            // code.
            if (options == null) return code;
            return new GameHost(options).Run();
        }
        catch (Exception e)
        {
            // The player gets one sentence; the details go to the log (or a crash file if there is no log yet).
            string where = GameHost.LogFile;
            // A failed write must not swallow the sentence below, so it only clears the path.
            try
            {
                if (where != null) Log.Error($"Sideways stopped: {e}");
                else
                {
                    where = Path.Combine(Path.GetTempPath(), "sideways-crash.log");
                    File.AppendAllText(where, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss} {e}{Environment.NewLine}");
                }
            }
            catch (Exception) { where = null; }
            Console.Error.WriteLine(where != null
                ? $"Sideways stopped because of an unexpected error; the details are in {where}."
                : "Sideways stopped because of an unexpected error.");
            return 1;
        }
    }
}
