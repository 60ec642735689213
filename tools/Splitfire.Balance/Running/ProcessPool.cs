/*
 * Spreads runs over child processes that are driven by text lines on their standard streams.
 * JobQueue.Run starts the threads, and each thread runs Serve, which owns one worker for its whole
 * life. Serve writes a job line, then reads progress lines until a done or fail line, and only
 * then takes the next job. Anything thrown in Serve is recorded by JobQueue as a failure, which
 * stops the other threads from taking further jobs.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Splitfire.Balance.Play;

namespace Splitfire.Balance.Running;

/// <summary>
/// Plays the jobs in worker processes of this program (<c>worker</c> mode), one game at a time in
/// each, as many workers as asked. Each worker is started once and takes job after job, so its
/// code is compiled once; the parent hands out the next job as soon as a worker is free.
/// </summary>
public sealed class ProcessPool(int parallel) : IRunPool
{
    public int Parallel { get; } = Math.Max(1, parallel);

    public IReadOnlyList<RunRecord> Run(IReadOnlyList<Job> jobs, RunSettings settings, IRunProgress progress, CancellationToken ct) =>
        JobQueue.Run(jobs.Count, Parallel, ct, queue => Serve(jobs, queue, settings, progress, ct));

    private static void Serve(IReadOnlyList<Job> jobs, JobQueue queue, RunSettings settings, IRunProgress progress, CancellationToken ct)
    {
        // With no jobs JobQueue still starts one thread, and a late thread may find the queue
        // already drained; neither should pay for starting a process.
        if (queue.IsEmpty) return;
        using var process = Start(settings);
        var errors = new ConcurrentQueue<string>();
        // Standard error is read all the time, because a worker would block once that pipe was
        // full. Only about the first 20 lines are kept, for the failure message.
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line && errors.Count < 20) errors.Enqueue(line); };
        process.BeginErrorReadLine();
        // Serve spends its time blocked in ReadLine, where it cannot see the token. Killing the
        // worker closes its output, so ReadLine returns null and the thread gets free.
        using var cancel = ct.Register(() => { try { process.Kill(); } catch (InvalidOperationException) { } });
        try
        {
            while (queue.TryTake(out var k))
            {
                var job = jobs[k];
                process.StandardInput.WriteLine(WorkerMode.JobLine(job));
                process.StandardInput.Flush();
                var played = 0.0;
                while (true)
                {
                    var line = process.StandardOutput.ReadLine()
                        ?? throw new RunFailedException($"the worker for {job.Policy} seed {job.Seed} ended without an answer{Said(errors)}");
                    var (kind, rest) = Split(line);
                    if (kind == WorkerMode.ProgressWord)
                    {
                        // The worker reports minutes since the start of the run, while Played
                        // wants the increase. Reports of 10 and 25 are passed on as 10 and 15.
                        var minutes = double.Parse(rest, CultureInfo.InvariantCulture);
                        progress.Played(job, minutes - played);
                        played = minutes;
                    }
                    else if (kind == WorkerMode.DoneWord)
                    {
                        var record = RecordJson.ReadRecord(rest);
                        queue.Done(k, record);
                        // Tops the job up to its full length: after 25 of 60 minutes it adds 35,
                        // so each finished job counts for exactly settings.Minutes.
                        progress.Played(job, settings.Minutes - played);
                        progress.Finished(job, record);
                        break;
                    }
                    else if (kind == WorkerMode.FailWord)
                        throw new RunFailedException($"{job.Policy} seed {job.Seed}: {rest}");
                    else
                        throw new RunFailedException($"the worker said something unexpected: {line}");
                }
            }
            // End of input is what makes the worker leave its read loop. It gets ten seconds to
            // exit before it is killed.
            process.StandardInput.Close();
            if (!process.WaitForExit(10_000)) process.Kill();
        }
        finally
        {
            // Reached on exceptions too: disposing a Process does not end it, so a worker in the
            // middle of a game would otherwise live on.
            if (!process.HasExited) { try { process.Kill(); } catch (InvalidOperationException) { } }
        }
    }

    private static string Said(ConcurrentQueue<string> errors) =>
        errors.IsEmpty ? "" : ": " + string.Join(" | ", errors.Take(5));

    /// <summary>
    /// Cuts at the first space only, so JSON and messages containing spaces stay whole: "progress
    /// 12.5" gives "progress" and "12.5". A line without a space is all kind, with empty text.
    /// </summary>
    private static (string Kind, string Text) Split(string line)
    {
        var space = line.IndexOf(' ');
        return space < 0 ? (line, "") : (line[..space], line[(space + 1)..]);
    }

    private static Process Start(RunSettings settings)
    {
        var (program, prefix) = WorkerProgram();
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The prefix must come first, since the dotnet host expects the assembly path before the
        // program's own arguments. ArgumentList quotes each entry, so the settings JSON arrives as
        // one argument.
        foreach (var a in prefix) info.ArgumentList.Add(a);
        info.ArgumentList.Add(WorkerMode.Command);
        info.ArgumentList.Add(RecordJson.Write(settings));
        return Process.Start(info) ?? throw new RunFailedException($"could not start {program}");
    }

    /// <summary>
    /// This program again: its own executable when it runs as itself, otherwise (under a test host
    /// or <c>dotnet Splitfire.Balance.dll</c>) the dotnet host with this assembly.
    /// </summary>
    private static (string Program, string[] Prefix) WorkerProgram()
    {
        var assembly = typeof(ProcessPool).Assembly.Location;
        var self = Environment.ProcessPath;
        // A null extension removes ".dll", which leaves the executable's name on systems other
        // than Windows.
        var apphost = Path.ChangeExtension(assembly, OperatingSystem.IsWindows() ? ".exe" : null);
        if (self is not null && string.Equals(Path.GetFullPath(self), Path.GetFullPath(apphost), StringComparison.Ordinal))
            return (self, []);
        // The host is chosen in order: the one named by the variable if that file exists, then the
        // current process if it is dotnet itself, then whatever "dotnet" the search path finds.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet))
            dotnet = self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        return (dotnet, [assembly]);
    }
}
