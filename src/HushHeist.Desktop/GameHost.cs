using System.Numerics;
using HushHeist.Core;
using HushHeist.Platform;
using Microsoft.Data.Sqlite;

namespace HushHeist.Desktop;

/// <summary>Puts the game together on this machine: save, sound, content, window, and runs it.</summary>
public static class GameHost
{
    public const int ExitSaveUnusable = 3;
    public const int ExitBrokenContent = 4;
    public const int ExitNoDisplay = 5;

    public static int Run(DesktopOptions options)
    {
        var log = new ConsoleDevLog();
        if (options.ContactSheet is { } sheet) return ContactSheet.Run(sheet, log);

        var times = new StartupTimes();
        NativeLogs.Quiet();
        // The clips take a moment to synthesise; they are made while everything else starts.
        var clips = new ClipSynthesis { Failure = log.Log };

        string savePath;
        SqliteSaveStore save;
        try
        {
            savePath = SaveLocation.Resolve(options.SavePath, Environment.GetEnvironmentVariable);
            save = SqliteSaveStore.Open(savePath, log);
        }
        catch (SaveInUseException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitSaveUnusable;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Hush Heist cannot use its save: {e.Message}");
            return ExitSaveUnusable;
        }
        times.Save = times.Now;

        using (save)
        {
            if (save.Notice is { } notice) Console.Error.WriteLine(notice);

            var audioStarted = times.Now;
            var raylibAudio = RaylibAudioDevice.TryOpen(clips, log);
            var clock = new Clock();
            IAudioDevice audio = raylibAudio ?? (IAudioDevice)new HeadlessAudioDevice(clock, clips.LengthSeconds);
            times.Audio = times.Now - audioStarted;
            try
            {
                return RunGame(options, log, times, save, savePath, clock, audio, raylibAudio);
            }
            finally
            {
                raylibAudio?.Dispose();
            }
        }
    }

    private static int RunGame(DesktopOptions options, IDevLog log, StartupTimes times, SqliteSaveStore save, string savePath,
        Clock clock, IAudioDevice audio, RaylibAudioDevice? raylibAudio)
    {
        var screen = new Vector2(options.Width, options.Height);
        var scene = new Scene(screen);
        var input = new Input();
        var app = new DesktopAppServices(log, UserFolders.Screenshots(Environment.GetEnvironmentVariable, savePath), screen, options.Uncapped);
        var random = new SeededRandom(options.Seed);
        var platform = new GamePlatform(scene, clock, input, audio, save, random, new SystemLocalDate(), app, log, options.Developer);

        var contentStarted = times.Now;
        GameSession session;
        try
        {
            session = GameSession.Create(platform);
        }
        catch (ContentException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitBrokenContent;
        }
        times.Content = times.Now - contentStarted;

        using var window = GameWindow.Open(options, scene, app, log, GameSession.DefaultContentFolder, times);
        if (window is null) return ExitNoDisplay;
        var stats = new FrameStats();
        window.Run(input, raylibAudio, session.Frame, stats);
        if (options.Timings)
        {
            times.Print(Console.Error);
            stats.Print(Console.Error);
        }
        return 0;
    }
}
