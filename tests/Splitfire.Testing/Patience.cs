namespace Splitfire.Testing;

/// <summary>
/// How long a test waits for something that must happen (a program to end, a line, an answer)
/// before calling it hung. It only bounds a broken run: nothing is judged by how long the wait
/// took, and a loaded machine (other sessions share it, load 10-100 on 15 cores) can hold back a
/// window's frames or a process's exit for minutes.
/// </summary>
public static class Patience
{
    public static readonly TimeSpan Limit = TimeSpan.FromMinutes(10);
}
