using System.Diagnostics;

namespace Corvex;

/// <summary>Hands a verified package file to the platform's installer. Throws when the hand-over fails.</summary>
public interface IPackageInstaller
{
    void Install(string packagePath);
}

/// <summary>
/// Starts the installer program named in the settings with the package's full path as its one argument
/// (ProcessStartInfo.ArgumentList, no shell, so no character of the path is ever interpreted). The path is
/// absolute, so it can never be read as an option. The program is not waited for: the app quits right after.
/// </summary>
public sealed class ProcessPackageInstaller : IPackageInstaller
{
    public ProcessPackageInstaller(string command)
    {
        if (string.IsNullOrWhiteSpace(command)) throw new ArgumentException("An installer command is needed", nameof(command));
        Command = command;
    }

    public string Command { get; }

    public void Install(string packagePath)
    {
        var full = Path.GetFullPath(packagePath);
        if (!File.Exists(full)) throw new FileNotFoundException("The package to install does not exist", full);
        var start = new ProcessStartInfo(Command) { UseShellExecute = false };
        start.ArgumentList.Add(full);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The installer " + Command + " did not start");
    }
}
