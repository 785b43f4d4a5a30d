using System.Diagnostics;
using Xunit;

namespace Range.Desktop.Tests;

/// <summary>Drives the real window from outside, as the X server's test extension does for a person's mouse and keys.</summary>
internal static class Xdotool
{
    /// <summary>Runs xdotool with the arguments; answers what it printed. It must finish, and succeed, within 30 s.</summary>
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process p;
        try { p = Process.Start(psi)!; }
        catch (System.ComponentModel.Win32Exception e) { throw new InvalidOperationException("xdotool is needed to move the mouse (apt-get install xdotool)", e); }
        using (p)
        {
            var output = p.StandardOutput.ReadToEnd();
            var err = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(30_000), "xdotool did not finish");
            Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {err}");
            return output.Trim();
        }
    }
}
