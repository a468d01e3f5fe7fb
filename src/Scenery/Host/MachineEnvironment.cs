namespace Scenery.Host;

/// <summary>
/// The one place that reads the process environment and the wall clock, so that the rest of the code takes
/// them as settings and tests can give their own.
/// </summary>
public static class MachineEnvironment
{
    /// <summary>An environment variable; none when it is unset or empty.</summary>
    public static string? Variable(string name)
    {
#pragma warning disable RS0030 // the home of environment reads
        var value = Environment.GetEnvironmentVariable(name);
#pragma warning restore RS0030
        return string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>The local time of the machine.</summary>
    public static DateTime Now
    {
        get
        {
#pragma warning disable RS0030 // the home of the wall clock
            return DateTime.Now;
#pragma warning restore RS0030
        }
    }

    /// <summary>The user's home folder.</summary>
    public static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>An XDG base folder: the variable when set, else the given folder under the home.</summary>
    public static string XdgFolder(string variable, params string[] underHome) =>
        Variable(variable) ?? Path.Combine([Home, .. underHome]);
}
