using System.Diagnostics;

namespace Lumo.Tests.Scenes;

/// <summary>
/// A PulseAudio server of the test's own, with no sound card: one null sink, whose monitor is the default source,
/// so what is played into the sink is what a program capturing from the default microphone hears. Programs reach
/// it through <see cref="Environment"/> (PULSE_SERVER). Stopped on dispose.
/// </summary>
public sealed class NullSinkServer : IDisposable
{
    readonly Process server;
    readonly List<Process> players = [];
    readonly string socket;

    NullSinkServer(string folder)
    {
        var runtime = Directory.CreateDirectory(Path.Combine(folder, "pulse")).FullName;
        socket = Path.Combine(runtime, "native");
        var script = Path.Combine(runtime, "server.pa");
        File.WriteAllText(script, $"""
            load-module module-null-sink sink_name=microphone_feed
            load-module module-native-protocol-unix socket={socket} auth-anonymous=1
            set-default-sink microphone_feed
            set-default-source microphone_feed.monitor

            """);
        var start = new ProcessStartInfo("pulseaudio") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-n", "-F", script, "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=false", "--disallow-exit" })
        {
            start.ArgumentList.Add(a);
        }
        (start.Environment["HOME"], start.Environment["XDG_RUNTIME_DIR"], start.Environment["XDG_CONFIG_HOME"]) = (runtime, runtime, runtime);
        server = Process.Start(start)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
    }

    /// <summary>What a client needs to reach this server.</summary>
    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + socket };

    /// <summary>Starts the server and waits until it answers.</summary>
    public static NullSinkServer Start(string folder)
    {
        var sound = new NullSinkServer(folder);
        for (var attempt = 0; attempt < 100; attempt++)
        {
            if (sound.Run("pactl", "info") == 0)
            {
                return sound;
            }
            Thread.Sleep(50);
        }
        sound.Dispose();
        throw new InvalidOperationException("The PulseAudio server of the test did not start (scripts/setup.sh installs pulseaudio).");
    }

    /// <summary>Plays a WAV file into the sink, in real time, in the background.</summary>
    public void Play(string wav)
    {
        var start = Client("paplay", wav);
        players.Add(Process.Start(start)!);
    }

    ProcessStartInfo Client(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["PULSE_SERVER"] = "unix:" + socket;
        return start;
    }

    int Run(string program, params string[] args)
    {
        using var process = Process.Start(Client(program, args))!;
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Dispose()
    {
        foreach (var p in players.Append(server))
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit();
            }
            p.Dispose();
        }
    }
}
