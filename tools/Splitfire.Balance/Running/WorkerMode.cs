using System.Globalization;
using Splitfire.Balance.Play;

namespace Splitfire.Balance.Running;

/// <summary>
/// The worker side of <see cref="ProcessPool"/>: reads one job a line on stdin ("run ID POLICY
/// SEED"), plays it, and answers on stdout with "progress ID MINUTES" lines and one "done ID JSON"
/// (or "fail ID MESSAGE"). It ends when stdin closes.
/// </summary>
public static class WorkerMode
{
    public const string Command = "worker";
    public const string ProgressWord = "progress", DoneWord = "done", FailWord = "fail";

    public static string JobLine(Job job) => string.Create(CultureInfo.InvariantCulture, $"run {job.Id} {job.Policy} {job.Seed}");

    public static int Run(string settingsJson, TextReader input, TextWriter output)
    {
        var settings = RecordJson.Read<RunSettings>(settingsJson);
        while (input.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts.Length != 4 || parts[0] != "run") { output.WriteLine($"{FailWord} ? not a job: {line}"); output.Flush(); continue; }
            var id = parts[1];
            try
            {
                var policy = PlayPolicies.Find(parts[2]) ?? throw new ArgumentException($"no policy named '{parts[2]}'");
                var seed = ulong.Parse(parts[3], CultureInfo.InvariantCulture);
                var record = GameRun.Play(policy, seed, settings, m =>
                {
                    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ProgressWord} {m:R}"));
                    output.Flush();
                });
                output.WriteLine($"{DoneWord} {RecordJson.Write(record)}");
            }
            catch (Exception ex)
            {
                output.WriteLine($"{FailWord} {ex.GetType().Name}: {ex.Message.ReplaceLineEndings(" ")}");
            }
            output.Flush();
        }
        return 0;
    }
}
