using Lumtrax.Desktop.Audio;
using Lumtrax.Desktop.Devices;
using Lumtrax.Desktop.Input;
using Lumtrax.Desktop.Rendering;
using Lumtrax.Platform.Hosting;
using Lumtrax.Desktop.Startup;
using Lumtrax.Platform.Storage;
using Lumtrax.Board;
using Raylib_cs;

namespace Lumtrax.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (HostOptions.Parse(args) is not { } options)
        {
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (DisplayCheck.Problem() is string problem)
        {
            Console.Error.WriteLine("Lumtrax: " + problem);
            return 1;
        }

        // The libraries below write notices and device complaints of their own; those go to the log file.
        using var native = NativeOutput.Redirect(NativeOutput.DefaultPath());
        string details = native is null ? "" : $" (the graphics library's messages are in {native.Path})";
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
            Console.Error.WriteLine($"Lumtrax stopped on an error: {(e.ExceptionObject as Exception)?.Message}{details}");

        // Initialisation: the window first, since the picture read-back needs its GPU context.
        bool events = X11EventTap.Install();
        if (!DesktopHost.OpenWindow())
        {
            Console.Error.WriteLine("Lumtrax: the window could not be opened" + details + ".");
            return 1;
        }
        var log = new Log(Console.Out);
        if (!events || !X11EventTap.Active)
            log.Info("The pointer is read once a frame: a click shorter than a frame may be missed.");
        var launcher = new SystemProcessLauncher();
        var engine = new Engine(new EngineOptions
        {
            Log = log,
            Preferences = new Preferences(PreferencesPath(), log),
            Data = DataFolder.Default(),
            Urls = new DesktopUrlOpener(launcher, log),
            Share = new DesktopShareSheet(launcher, log),
            Pictures = new RaylibPictureRenderer(),
        });
        MainScene.Register(engine);
        engine.LoadScene(MainScene.Index);

        // The sound device pulls blocks from the mixer; without one, a paced thread stands in.
        var sound = new SoundDevice(engine.Audio, log);
        sound.Start();

        var host = DesktopHost.Create(engine, options);
        try
        {
            // Update and draw, until the window closes or the scene quits.
            host.Run();
        }
        finally
        {
            // Shutdown. Preferences need no flush: every write already reached the file.
            host.Dispose();
            sound.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    /// <summary>$XDG_CONFIG_HOME/Lumtrax/preferences, else ~/.config/Lumtrax/preferences.</summary>
    internal static string PreferencesPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        return Path.Combine(root, "Lumtrax", "preferences");
    }
}
