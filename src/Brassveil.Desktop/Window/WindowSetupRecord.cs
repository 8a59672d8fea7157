using System.Globalization;
using System.Text;

namespace Brassveil.Desktop;

/// <summary>
/// The display and OpenGL setup on which a window last opened, kept in the data folder so that a
/// later start on the same setup can skip the probe's child (a process start and a window: about a
/// third of the game's start). The setup is the same when the display variables and those the GL
/// loader and its drivers read are, the X server and its GLX are, and every shared library the
/// probe's window had loaded is still the same file (path, size, time of change): a driver removed
/// or updated, or a variable pointing elsewhere, makes the next start probe again.
/// </summary>
/// <remarks>
/// The record is taken away before the real window opens and written again once it has, so a
/// start that still crashes in there leaves none, and the start after it probes and explains.
/// </remarks>
internal sealed class WindowSetupRecord
{
    public const string FileName = "window-setup.txt";

    private const string LibraryLine = "library ";

    // The variables that choose the display, the GL loader's vendor, the driver and where it is found.
    private static readonly string[] ExactVariables = ["DISPLAY", "WAYLAND_DISPLAY", "XDG_SESSION_TYPE", "LD_LIBRARY_PATH", "LD_PRELOAD"];
    private static readonly string[] VariablePrefixes = ["LIBGL_", "MESA_", "GALLIUM_", "__GLX_", "__EGL_", "__GL_", "EGL_", "DRI_", "GBM_"];

    private readonly string? path;
    private readonly string setup;

    private WindowSetupRecord(string? path, string setup)
    {
        this.path = path;
        this.setup = setup;
    }

    /// <summary>The setup of this process as it starts, to be kept in <paramref name="dataFolder"/> (null: kept nowhere).</summary>
    public static WindowSetupRecord ForThisProcess(string? dataFolder, string server) => For(dataFolder, Environment.GetEnvironmentVariables(), server);

    public static WindowSetupRecord For(string? dataFolder, System.Collections.IDictionary environment, string server) =>
        new(dataFolder is null ? null : Path.Combine(dataFolder, FileName), Describe(environment, server));

    // The lines naming the variables and the server, in a fixed order.
    private static string Describe(System.Collections.IDictionary environment, string server)
    {
        // Plain loops rather than a query: this runs before every window opens, and the query's first run cost about 5 ms.
        var names = new List<string>();
        foreach (string name in environment.Keys)
        {
            if (IsSetupVariable(name))
            {
                names.Add(name);
            }
        }

        names.Sort(StringComparer.Ordinal);
        var text = new StringBuilder();
        foreach (string name in names)
        {
            text.Append("variable ").Append(name).Append('=').Append(environment[name]).Append('\n');
        }

        return text.Append("server ").Append(server).Append('\n').ToString();
    }

    /// <summary>True when the kept record is this setup's and every library it names is unchanged.</summary>
    public bool Matches()
    {
        if (ReadKept() is not { } kept || !kept.StartsWith(setup, StringComparison.Ordinal))
        {
            return false;
        }

        var libraries = kept[setup.Length..].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return libraries.Length > 0 && libraries.All(line => line.StartsWith(LibraryLine, StringComparison.Ordinal)
            && line == DescribeLibrary(LibraryPath(line)));
    }

    /// <summary>Takes the kept record away and returns its text, to be written back by <see cref="Keep(string)"/> once the window is open.</summary>
    public string? Take()
    {
        string? kept = ReadKept();
        try
        {
            if (path is not null)
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // a record that cannot be taken away cannot be trusted to skip the probe
        }

        return kept;
    }

    /// <summary>The record of this setup with the libraries a probe's window loaded.</summary>
    public string WithLibraries(IEnumerable<string> libraries)
    {
        var text = new StringBuilder(setup);
        foreach (string library in libraries.Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal))
        {
            if (DescribeLibrary(library) is { } line)
            {
                text.Append(line).Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>Keeps a record for the next start; a data folder that cannot take it only costs that start the probe.</summary>
    public void Keep(string record)
    {
        if (path is null || !record.StartsWith(setup, StringComparison.Ordinal) || record.Length == setup.Length)
        {
            return;
        }

        string temporary = path + ".new";
        try
        {
            File.WriteAllText(temporary, record);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static bool IsSetupVariable(string name)
    {
        if (Array.IndexOf(ExactVariables, name) >= 0)
        {
            return true;
        }

        foreach (string prefix in VariablePrefixes)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static string LibraryPath(string line)
    {
        // "library <size> <ticks> <path>": the path last, as it may hold spaces.
        var parts = line.Split(' ', 4);
        return parts.Length == 4 ? parts[3] : string.Empty;
    }

    private static string? DescribeLibrary(string library)
    {
        if (!Path.IsPathFullyQualified(library))
        {
            return null;
        }

        var file = new FileInfo(library);
        return file.Exists
            ? string.Create(CultureInfo.InvariantCulture, $"{LibraryLine}{file.Length} {file.LastWriteTimeUtc.Ticks} {library}")
            : null;
    }

    private string? ReadKept()
    {
        try
        {
            return path is not null && File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
