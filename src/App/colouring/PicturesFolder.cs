using System.Diagnostics;

namespace Lumo.Colouring;

/// <summary>The user's pictures folder: what xdg-user-dir names, else ~/Pictures. Found, never made: whoever saves
/// there creates it when a file is actually written.</summary>
public static class PicturesFolder
{
    public static string Find()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            var start = new ProcessStartInfo("xdg-user-dir") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("PICTURES");
            using var process = Process.Start(start);
            if (process is not null)
            {
                var answer = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(2000);
                // xdg-user-dir answers the home folder itself when no pictures folder is configured.
                if (process.ExitCode == 0 && Path.IsPathRooted(answer) && Path.GetFullPath(answer) != Path.GetFullPath(home))
                {
                    return answer;
                }
            }
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No xdg-user-dir: the usual place.
        }
        return Path.Combine(home, "Pictures");
    }
}
