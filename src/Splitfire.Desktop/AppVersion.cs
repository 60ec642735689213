using System.Reflection;

namespace Splitfire.Desktop;

/// <summary>
/// The program's version: the project's version property, or a release tag's number when
/// tools/publish.sh builds from one, with the commit it was built from after a "+".
/// </summary>
public static class AppVersion
{
    public static string Full { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version without the commit, as a player reads it.</summary>
    public static string Short => Full.Split('+')[0];

    public static string WindowTitle => $"Splitfire {Short}";

    /// <summary>
    /// The window's class (X11 WM_CLASS, both parts): fixed, so that launchers and pinned icons
    /// (the desktop file's StartupWMClass) find the window whatever the version.
    /// </summary>
    public const string WindowClass = "splitfire";
}
