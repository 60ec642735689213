/*
 * Covers the cases in which PrefStoreFile.Open refuses to start: InUse when the folder's lock is
 * held, FolderUnusable when the folder or its lock file is of the wrong sort. The refusal tests
 * catch PrefStoreUnavailableException, check its Problem and message, and then check that files
 * already there were left alone or that no store file was made. The lock is held in turn by an
 * open store, a bare FileStream and a child process, so it is tested both within one process and
 * across two. Other tests check that the folder can be opened again once it is let go.
 */
using System.Diagnostics;
using Splitfire.Runtime.Platform;
using Splitfire.Testing;

namespace Splitfire.Runtime.Tests.Prefs;

/// <summary>The start-up refusals: a folder another game holds, a folder that cannot be used.</summary>
public sealed class PrefStoreFileRefusalTests : IDisposable
{
    private readonly PrefFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>Names and bytes of every file in the folder (the held lock file cannot be read: its name only).</summary>
    private Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(_folder.Path).ToDictionary(p => Path.GetFileName(p),
            p => Path.GetFileName(p) == PrefStoreFile.LockFileName ? [] : File.ReadAllBytes(p));

    /// <summary>
    /// Compares the names first, so a file added or removed fails too. The lock file counts by name
    /// only, as Snapshot gives it empty content both times.
    /// </summary>
    private void AssertUnchanged(Dictionary<string, byte[]> before)
    {
        var after = Snapshot();
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, after[name]);
    }

    [Fact]
    public void ASecondOpenOfTheSameFolderIsRefusedTouchingNothing()
    {
        // Stays open to the end of the test and so keeps the folder's lock during the second open.
        using var first = _folder.Open();
        first.Store.SetInt("Score", 250);
        first.Store.Save();
        var before = Snapshot();
        var lines = _folder.Lines.Count;

        // The same folder written another way is still the same folder.
        var ex = Assert.Throws<PrefStoreUnavailableException>(() =>
            PrefStoreFile.Open(_folder.Path + "/./", _folder.Log, new FixedTime(PrefFolder.Moment)));

        Assert.Equal(PrefStoreProblem.InUse, ex.Problem);
        Assert.Contains("already running", ex.Message);
        Assert.Contains(_folder.Path, ex.Message);
        AssertUnchanged(before);
        // The refused open writes no log line either: the exception alone carries the news.
        Assert.Equal(lines, _folder.Lines.Count);

        // the first game goes on as before
        first.Store.SetInt("Score", 260);
        first.Store.Save();
        Assert.Equal("ok", RawDb.IntegrityCheck(_folder.DbPath));
    }

    [Fact]
    public void TheFolderIsFreeAgainOnceTheGameHoldingItHasClosed()
    {
        _folder.Open().Dispose();
        // The score is not saved explicitly, so the next open finds it only if closing both wrote
        // it and released the lock.
        using (var f = _folder.Open()) f.Store.SetInt("Score", 5);
        using var again = _folder.Open();
        Assert.Equal(5, again.Store.GetInt("Score"));
    }

    [Fact]
    public void ADamagedFileIsLeftAloneWhenAnotherGameHoldsTheFolder()
    {
        // An exclusive handle on the lock file plays the other game, without a store that would
        // touch the folder itself.
        using var holder = new FileStream(Path.Combine(_folder.Path, PrefStoreFile.LockFileName),
            FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        // Three bytes are no valid store and would normally be moved aside. The lock has to be
        // checked before that, because the file may be in use by its holder.
        File.WriteAllBytes(_folder.DbPath, [1, 2, 3]);
        var before = Snapshot();

        var ex = Assert.Throws<PrefStoreUnavailableException>(() => _folder.Open());
        Assert.Equal(PrefStoreProblem.InUse, ex.Problem);
        AssertUnchanged(before);
    }

    [Fact]
    public void AnotherProcessHoldingTheLockRefusesTheOpen()
    {
        if (!OperatingSystem.IsLinux()) return; // flock(1) is util-linux's
        var lockPath = Path.Combine(_folder.Path, PrefStoreFile.LockFileName);
        // With --no-fork, flock becomes the command it runs, and exec does the same for sleep, so
        // the process started here is the one holding the lock. The 30 seconds limit how long it
        // could outlive a test that was cut off.
        using var other = Process.Start(new ProcessStartInfo("flock", ["--no-fork", "--exclusive", lockPath, "sh", "-c", "echo held; exec sleep 30"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        try
        {
            // The child prints "held" only after it has the lock, so this wait keeps the open
            // below from getting there first.
            Assert.Equal("held", other.StandardOutput.ReadLine());
            var ex = Assert.Throws<PrefStoreUnavailableException>(() => _folder.Open());
            Assert.Equal(PrefStoreProblem.InUse, ex.Problem);
            Assert.False(File.Exists(_folder.DbPath));
        }
        finally
        {
            other.Kill(entireProcessTree: true);
            // The lock goes when its holder ends, and Kill does not wait for that, so the open
            // after this block needs the wait.
            other.WaitForExit();
        }

        using var f = _folder.Open();
        Assert.Empty(f.Store.Entries());
    }

    // how the folder is unusable
    public static TheoryData<string> UnusableFolders => new()
    {
        "a folder under a file",
        "a file where the folder should be",
        "a folder where the store file should be",
        "an empty folder name",
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AnUnusableFolderIsAClearErrorAtStart(string how)
    {
        var file = Path.Combine(_folder.Path, "a-file");
        File.WriteAllText(file, "not a folder");
        var folder = how switch
        {
            "a folder under a file" => Path.Combine(file, "splitfire"),
            "a file where the folder should be" => file,
            "a folder where the store file should be" => _folder.Path,
            _ => " ",
        };
        // Here the folder itself is fine and only the store file cannot be opened, so the refusal
        // comes at a later step than in the other cases.
        if (how == "a folder where the store file should be") Directory.CreateDirectory(_folder.DbPath);

        var ex = Assert.Throws<PrefStoreUnavailableException>(() =>
            PrefStoreFile.Open(folder, _folder.Log, new FixedTime(PrefFolder.Moment)));

        Assert.Equal(PrefStoreProblem.FolderUnusable, ex.Problem);
        Assert.Contains(folder.Trim(), ex.Message);
        Assert.Contains("--data-dir", ex.Message);
        // The file standing in the way has to keep its content.
        Assert.Equal("not a folder", File.ReadAllText(file));
        // a refused open lets the folder go
        if (how == "a folder where the store file should be")
        {
            // With the obstacle gone, the open succeeds only if the refused one did not keep the
            // lock.
            Directory.Delete(_folder.DbPath);
            using var f = _folder.Open();
            Assert.Empty(f.Store.Entries());
        }
    }

    /// <summary>
    /// The case without a target matters as much as the other: on Unix, creating a file through a
    /// dangling link makes the target, somewhere outside the store's control.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALockFileThatIsALinkIsRefusedAndItsTargetLeftAlone(bool targetExists)
    {
        var target = Path.Combine(_folder.Path, "someone-elses-file");
        if (targetExists) File.WriteAllText(target, "precious");
        File.CreateSymbolicLink(Path.Combine(_folder.Path, PrefStoreFile.LockFileName), target);

        var ex = Assert.Throws<PrefStoreUnavailableException>(() => _folder.Open());

        Assert.Equal(PrefStoreProblem.FolderUnusable, ex.Problem);
        Assert.Contains("is a link to " + target, ex.Message);
        if (targetExists) Assert.Equal("precious", File.ReadAllText(target));
        else Assert.False(File.Exists(target));
        // The refusal comes before the store file is made.
        Assert.False(File.Exists(_folder.DbPath));
    }

    [Fact]
    public void ALockFileThatIsAFifoIsRefusedAsALinkIs()
    {
        if (!OperatingSystem.IsLinux()) return;
        var fifo = Path.Combine(_folder.Path, PrefStoreFile.LockFileName);
        // Nothing is at the other end of this FIFO, so opening it just to read or just to write
        // would wait instead of failing.
        Assert.Equal(0, ChildProcess.RunToEnd(new System.Diagnostics.ProcessStartInfo("mkfifo", [fifo]), TimeSpan.FromSeconds(10)).ExitCode);

        var ex = Assert.Throws<PrefStoreUnavailableException>(() => _folder.Open());

        Assert.Equal(PrefStoreProblem.FolderUnusable, ex.Problem);
        Assert.Contains("prefs.lock is not a regular file", ex.Message);
        Assert.False(File.Exists(_folder.DbPath));
    }
}
