using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Warbanner.Desktop.Cli;
using Warbanner.Desktop.RandomInput;
using Warbanner.Desktop.Window;
using Warbanner.Engine;
using Warbanner.Engine.Audio;
using Warbanner.Engine.Content;
using Warbanner.Engine.Rendering;
using Warbanner.Engine.Services;
using Warbanner.Game;
using Warbanner.Game.Battle;
using Warbanner.Game.Campaign;
using Warbanner.Game.DevTools;
using Warbanner.Game.Frontend;
using Warbanner.Game.Replays;
using Warbanner.Game.Sandbox;
using Warbanner.Game.Units;

namespace Warbanner.Desktop;

/// <summary>Starts the program in the mode the command line asks for.</summary>
public static class Launcher
{
    public const int ExitOk = 0;
    public const int ExitContentErrors = 1;
    public const int ExitBadArguments = 2;

    /// <summary>A replay played back to a state that differs from the recording's.</summary>
    public const int ExitReplayDiffers = 3;

    /// <summary>The monkey's random input broke one of the game's rules.</summary>
    public const int ExitMonkeyFault = 4;

    /// <summary>The window size the monkey aims its pointer within, the window's first size.</summary>
    public static readonly Vector2 MonkeyScreen = new(1280f, 720f);

    private static readonly JsonSerializerOptions ReportJson = new() { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull };

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        CommandLineOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineError e)
        {
            errors.WriteLine("error: " + e.Message);
            return ExitBadArguments;
        }

        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        if (options.Version)
        {
            output.WriteLine("Warbanner " + GameVersion.Current);
            return ExitOk;
        }

        if (options.ContentReference)
        {
            ContentReference.Write(output, GameAssembly.ContentAssemblies);
            return ExitOk;
        }

        var contentDir = options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
        if (options.CheckContent)
        {
            return CheckContent(contentDir, output);
        }

        try
        {
            if (options.Headless)
            {
                return RunHeadless(options, contentDir, output, errors);
            }

            if (options.MonkeyEvents > 0)
            {
                return RunMonkey(options, contentDir, output, errors);
            }

            if (options.ShowProgress)
            {
                return ShowProgress(options, output, errors);
            }

            return RunWindow(options, contentDir, output, errors);
        }
        catch (DataFolderUnusableException e)
        {
            errors.WriteLine("error: " + e.Message);
            return ExitBadArguments;
        }
        catch (SceneLoadException)
        {
            // The world's log has already printed why, under the file and line of the content error.
            return ExitContentErrors;
        }
    }

    /// <summary>The first scene when none is asked for: the main menu once it ships, else the first mission.</summary>
    public static readonly string[] StartScenes = ["Main Menu", "1 Green", "Sandbox"];

    private static int RunWindow(CommandLineOptions options, string contentDir, TextWriter output, TextWriter errors)
    {
        if (options.Screenshot is { } shot && ScreenshotTarget.Problem(shot) is { } problem)
        {
            errors.WriteLine("error: " + problem);
            return ExitBadArguments;
        }

        // Before anything is read or claimed: without a display there is nothing to play.
        if (!GameWindow.HasDisplay(out var noDisplay))
        {
            errors.WriteLine($"Warbanner: cannot open a window: {noDisplay}");
            return GameWindow.ExitNoDisplay;
        }

        if (!TryLoadReplay(options, errors, out var replay))
        {
            return ExitBadArguments;
        }

        var loader = GameContent.CreateLoader(contentDir);
        var sceneName = options.Scene ?? StartScenes.FirstOrDefault(loader.HasScene);
        if (options.Stress == 0 && (sceneName is null || !loader.HasScene(sceneName)))
        {
            errors.WriteLine($"error: no scene named '{options.Scene}'");
            return ExitBadArguments;
        }

        using var services = OpenServices(options, contentDir, errors);
        // A plain start opens the window at the size the player left it; pictures and measurements keep theirs.
        var keptSize = !options.WindowSizeGiven && options.Screenshot is null && options.MeasureFrames == 0;

        var windowOptions = new WindowOptions
        {
            ContentFolder = contentDir,
            Width = keptSize ? services.Settings.WindowWidth : options.Width,
            Height = keptSize ? services.Settings.WindowHeight : options.Height,
            ScreenshotFile = options.Screenshot,
            ScreenshotAfterSeconds = (float)options.ScreenshotAfter,
            ScreenshotClicks = options.Clicks,
            ScreenshotKeys = options.Keys,
            MeasureFrames = options.MeasureFrames,
            Zoom = (float)options.Zoom,
            RecordAudioFile = options.RecordAudio,
            PlaybackFrames = replay is null ? 0 : (long)Math.Ceiling(options.Seconds / HeadlessRunner.FrameSeconds),
            FixedSteps = options.RecordReplay,
            Output = output,
            ErrorOutput = errors,
        };

        if (replay is not null)
        {
            Scene? played = null;
            var code = GameWindow.Run(windowOptions, () => played = CreateWorld(options, loader, services, sceneName!, errors, keepSounds: true, replay));
            if (code != GameWindow.ExitOk || played?.FindObjectOfType<ReplayPlayer>() is not { } player)
            {
                return code;
            }

            output.WriteLine($"replay compared {player.Compared.ToString(CultureInfo.InvariantCulture)} fingerprints");
            return ReportDifference(player, errors) ? ExitReplayDiffers : ExitOk;
        }

        if (options.RecordReplay)
        {
            // The recorder leaves with the battle's scene; what it kept is written once the window closes.
            ReplayRecorder? recorder = null;
            var code = GameWindow.Run(windowOptions, () =>
            {
                var world = CreateStartWorld(options, loader, services, sceneName!, errors);
                recorder = world.FindObjectOfType<ReplayRecorder>();
                return world;
            });
            if (recorder is not null)
            {
                output.WriteLine($"replay recorded in {WriteRecording(options, sceneName!, recorder.Replay)}");
            }

            return code;
        }

        return GameWindow.Run(windowOptions, () => options.Stress > 0
            ? CreateStressWorld(options, loader, services, errors, keepSounds: true)
            : CreateStartWorld(options, loader, services, sceneName!, errors));
    }

    /// <summary>
    /// The first scene of a window. A scene asked for by name that cannot be built ends the run (exit 1, its
    /// error); when none was asked for, the next of the start scenes is tried, so a broken menu still leads
    /// the player into the first mission.
    /// </summary>
    private static Scene CreateStartWorld(CommandLineOptions options, ContentLoader loader, LocalServices services, string sceneName, TextWriter errors)
    {
        try
        {
            return CreateWorld(options, loader, services, sceneName, errors, keepSounds: true);
        }
        catch (SceneLoadException) when (options.Scene is null)
        {
            var next = Array.IndexOf(StartScenes, sceneName) + 1;
            while (next < StartScenes.Length && !loader.HasScene(StartScenes[next]))
            {
                next++;
            }

            if (next >= StartScenes.Length)
            {
                throw;
            }

            // Why it failed is already printed by the world's log.
            errors.WriteLine($"warning: opening '{StartScenes[next]}' instead of '{sceneName}'");
            return CreateStartWorld(options, loader, services, StartScenes[next], errors);
        }
    }

    /// <summary>Loads every content file; prints "content ok: N files" or each error as FILE:LINE: message.</summary>
    public static int CheckContent(string contentDir, TextWriter output)
    {
        var loader = GameContent.CreateLoader(contentDir);
        var count = loader.CheckAll();
        if (count == 0 && loader.Errors.Count == 0)
        {
            // A wrong --content folder, not a game without content.
            output.WriteLine($"{contentDir}:0: the content folder holds no .yaml content files");
            return ExitContentErrors;
        }

        if (loader.Errors.Count == 0)
        {
            output.WriteLine($"content ok: {count} files");
            return ExitOk;
        }

        foreach (var error in loader.Errors)
        {
            output.WriteLine(error.ToString());
        }

        output.WriteLine($"content has {loader.Errors.Count} error(s) in {count} files");
        return ExitContentErrors;
    }

    /// <summary>
    /// Reads --replay's file, if one was given, and takes its scene, seed and difficulty (and, unless --seconds says
    /// otherwise, its length) for the run. False, with the error line written, when the file cannot be played.
    /// </summary>
    private static bool TryLoadReplay(CommandLineOptions options, TextWriter errors, out Replay? replay)
    {
        replay = null;
        if (options.Replay is not { } replayFile)
        {
            return true;
        }

        try
        {
            replay = Replay.Load(replayFile);
        }
        catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"error: {replayFile}: {e.Message}");
            return false;
        }

        options.Scene = replay.Scene;
        options.Seed = replay.Seed;
        options.Difficulty = replay.Difficulty;
        if (!options.SecondsGiven)
        {
            var frames = replay.Hashes.Count == 0 ? 0 : replay.Hashes[^1].Frame + 1;
            options.Seconds = frames * (double)HeadlessRunner.FrameSeconds;
        }

        return true;
    }

    /// <summary>After a playback: the error line when the state went another way; true when it did.</summary>
    private static bool ReportDifference(ReplayPlayer player, TextWriter errors)
    {
        if (player.FirstDifferentFrame is not { } frame)
        {
            return false;
        }

        errors.WriteLine($"error: the replay went its own way: the state differs from the recording's at frame {frame.ToString(CultureInfo.InvariantCulture)}");
        return true;
    }

    private static int RunHeadless(CommandLineOptions options, string contentDir, TextWriter output, TextWriter errors)
    {
        if (!TryLoadReplay(options, errors, out var replay))
        {
            return ExitBadArguments;
        }

        var loader = GameContent.CreateLoader(contentDir);
        var sceneName = options.Stress > 0 ? StressSceneName(options.Stress) : options.Scene!;
        if (options.Stress == 0 && !loader.HasScene(sceneName))
        {
            errors.WriteLine($"error: no scene named '{sceneName}'");
            return ExitBadArguments;
        }

        using var services = OpenServices(options, contentDir, errors);

        var scene = options.Stress > 0
            ? CreateStressWorld(options, loader, services, errors, keepSounds: false)
            : CreateWorld(options, loader, services, sceneName, errors, keepSounds: false, replay);

        var unitsPeak = 0;
        var registry = Character.RegistryOf(scene);
        // A won battle may move on to another scene (mission 7 to its story scene): its outcome is still the run's.
        var battle = scene.FindObjectOfType<Manager>();
        using var recording = options.RecordAudio is { } wav ? MixRecording.Create(wav) : null;
        recording?.Update(scene);
        var report = HeadlessRunner.Run(scene, sceneName, options.Seed, options.Seconds, _ =>
        {
            recording?.Update(scene);
            unitsPeak = Math.Max(unitsPeak, registry.Units.Count);
        });
        recording?.Update(scene);
        if (recording is not null)
        {
            report = report with { audioSeconds = Math.Round(recording.Seconds, 3), audioPeakDb = recording.PeakDb is { } peak ? Math.Round(peak, 2) : null };
        }

        if ((scene.FindObjectOfType<Manager>() ?? battle) is { } manager)
        {
            var ledger = manager.Ledger;
            report = report with
            {
                outcome = manager.victory ? "victory" : manager.gameOver ? "defeat" : "none",
                battleTime = Math.Round(manager.time, 2),
                enemiesKilled = ledger.enemiesKilled,
                unitsLost = ledger.unitsLost,
                stars = manager.Tally.Stars,
                goldMined = Math.Round(ledger.goldMined, 1),
                gold = Math.Round(ledger.gold, 1),
                enemyGold = Math.Round(ledger.enemyGold, 1),
                gems = scene.Services.Get<IPreferenceStore>().GetInt(ProgressKeys.Gems),
                unitsPeak = unitsPeak,
                playerCastles = Math.Round(manager.playerCastleStrength, 1),
                enemyCastles = Math.Round(manager.enemyCastleStrength, 1),
            };
        }

        // Content mistakes met while the scene was built count as errors of the run, as the check would report them.
        report = report with { errors = report.errors + loader.Errors.Count };

        if (scene.FindObjectOfType<MapManager>() is { } map)
        {
            var handlers = map.Countries.Select(c => c.GetComponent<RegionHandler>()).OfType<RegionHandler>().ToList();
            report = report with
            {
                nextMission = map.NextMission,
                playerRegions = handlers.Where(h => h.region.countryName == Region.theCountries.PLAYER).Select(h => h.region.regionIndex).ToList(),
                attackableRegions = handlers.Where(h => h.region.canAttack).Select(h => h.region.regionIndex).ToList(),
            };
        }

        if (scene.FindObjectOfType<ReplayRecorder>() is { } recorder)
        {
            report = report with { replayFile = WriteRecording(options, sceneName, recorder.Replay) };
        }

        var differs = false;
        if (scene.FindObjectOfType<ReplayPlayer>() is { } player)
        {
            report = report with { replayCompared = player.Compared, replayFirstDifferentFrame = player.FirstDifferentFrame };
            differs = ReportDifference(player, errors);
        }

        output.WriteLine(JsonSerializer.Serialize(report, ReportJson));
        return loader.Errors.Count > 0 ? ExitContentErrors : differs ? ExitReplayDiffers : ExitOk;
    }

    /// <summary>
    /// Random input through the game from the main menu (or --scene), headless, in a data folder of its own: a fresh
    /// empty one removed afterwards unless --data-dir names one, so the player's progress is never touched and a
    /// seed always meets the same game. Links are recorded, never opened.
    /// </summary>
    private static int RunMonkey(CommandLineOptions options, string contentDir, TextWriter output, TextWriter errors)
    {
        var loader = GameContent.CreateLoader(contentDir);
        var sceneName = options.Scene ?? Monkey.RestartScene;
        if (!loader.HasScene(sceneName))
        {
            errors.WriteLine($"error: no scene named '{sceneName}'");
            return ExitBadArguments;
        }

        var ownFolder = options.DataDir is null;
        options.DataDir ??= Path.Combine(Path.GetTempPath(), $"warbanner-monkey-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}-{Guid.NewGuid():N}");
        try
        {
            MonkeyReport report;
            using (var services = OpenServices(options, contentDir, errors))
            {
                var scene = NewWorld(options, loader, services, errors, keepSounds: false);
                scene.Services.Set<Engine.Platform.ILinkOpener>(new Engine.Platform.RecordingLinkOpener());
                scene.SceneLoaded += _ => QuietHeap.Renew();
                scene.LoadSceneNow(sceneName);
                var monkey = new Monkey(scene, options.Seed, MonkeyScreen);
                if (options.MonkeyTrace)
                {
                    monkey.Sent = (n, where, what) => errors.WriteLine($"monkey {n.ToString(CultureInfo.InvariantCulture)} [{where}] {what}");
                }

                report = monkey.Run(options.MonkeyEvents);
            }

            output.WriteLine(JsonSerializer.Serialize(report, ReportJson));
            if (report.faultAtEvent is not { } at)
            {
                return ExitOk;
            }

            var seed = options.Seed.ToString(CultureInfo.InvariantCulture);
            var events = at.ToString(CultureInfo.InvariantCulture);
            errors.WriteLine($"error: monkey seed {seed}, event {events} ({report.faultEvent}) in '{report.faultScene}': {report.fault}");
            var prefs = string.Concat(options.Prefs.Select(p => $" --pref {p.Key}={p.Value.ToString(CultureInfo.InvariantCulture)}"));
            errors.WriteLine($"error: to see it again: --monkey {events} --seed {seed}{(options.Scene is null ? "" : $" --scene \"{options.Scene}\"")}{prefs} --trace");
            return ExitMonkeyFault;
        }
        finally
        {
            if (ownFolder && Directory.Exists(options.DataDir))
            {
                Directory.Delete(options.DataDir, recursive: true);
            }
        }
    }

    /// <summary>Prints every stored preference as KEY=VALUE, sorted by key; a damaged store is recovered first.</summary>
    private static int ShowProgress(CommandLineOptions options, TextWriter output, TextWriter errors)
    {
        var folder = DataFolder.Resolve(options.DataDir);
        if (File.Exists(folder.Path))
        {
            throw new DataFolderUnusableException($"data folder {folder.Path} is a file, not a folder");
        }

        using var store = FilePreferenceStore.Open(folder, warning => errors.WriteLine("warning: " + warning));
        foreach (var key in store.Keys)
        {
            output.WriteLine($"{key}={store.GetInt(key).ToString(CultureInfo.InvariantCulture)}");
        }

        return ExitOk;
    }

    /// <summary>Progress, settings, translations and analytics of this machine (or of --data-dir).</summary>
    /// <remarks>Each --pref is written into the preference store before any scene loads.</remarks>
    /// <exception cref="DataFolderUnusableException">The folder --data-dir names cannot be made or written.</exception>
    public static LocalServices OpenServices(CommandLineOptions options, string contentDir, TextWriter errors)
    {
        var folder = DataFolder.Resolve(options.DataDir);
        void Warn(string warning) => errors.WriteLine("warning: " + warning);
        LocalServices services;
        try
        {
            services = LocalServices.Open(folder, contentDir, static () => DateTimeOffset.UtcNow, Warn);
        }
        catch (DataFolderUnusableException e) when (options.DataDir is null)
        {
            // The player did not choose this folder: play on, and say that nothing will be kept.
            Warn(e.Message + "; this run will not save progress or settings");
            services = LocalServices.Open(folder, contentDir, static () => DateTimeOffset.UtcNow, Warn, readOnly: true);
        }

        foreach (var (key, value) in options.Prefs)
        {
            services.Preferences.SetInt(key, value);
        }

        if (options.Difficulty is { } difficulty)
        {
            services.Settings.Difficulty = difficulty;
        }

        services.Settings.DeveloperRun = options.Dev;

        return services;
    }

    /// <summary>A world with this machine's services, its warnings and errors on standard error, the scene loaded.</summary>
    private static Scene CreateWorld(CommandLineOptions options, ContentLoader loader, LocalServices services, string sceneName, TextWriter errors, bool keepSounds, Replay? replay = null)
    {
        var scene = NewWorld(options, loader, services, errors, keepSounds);
        Replay? recording = null;
        if (options.RecordReplay)
        {
            // The progress as the battle starts (the --prefs given included): the playback uses exactly this.
            recording = new Replay(sceneName, options.Seed, Replay.CurrentGameVersion) { Difficulty = services.Settings.Difficulty };
            foreach (var key in services.Preferences.Keys)
            {
                recording.Progress[key] = services.Preferences.GetInt(key);
            }
        }

        if (replay is not null)
        {
            // A playback plays with the recording's progress and leaves the player's own alone: what the battle
            // pays or unlocks on the way is kept in memory only.
            var progress = new InMemoryPreferenceStore();
            foreach (var (key, value) in replay.Progress)
            {
                progress.SetInt(key, value);
            }

            scene.Services.Set<IPreferenceStore>(progress);
            scene.Services.Set(new MissionStars(new InMemoryPreferenceStore()));
        }

        // Collect at every scene load, behind the fade, and keep collections out of the play that follows.
        scene.SceneLoaded += _ => QuietHeap.Renew();
        scene.LoadSceneNow(sceneName);

        // Made before the autoplayer, so it fingerprints each frame before that frame's taps, as the replay's player
        // (made in the same place) does before giving them back.
        if (recording is not null)
        {
            scene.Create("Replay recorder").AddComponent(new ReplayRecorder(recording));
        }

        if (replay is not null)
        {
            scene.Create("Replay player").AddComponent(new ReplayPlayer(replay));
        }

        if (options.Autoplay)
        {
            scene.Create("Autoplayer").AddComponent(new Autoplayer());
        }

        return scene;
    }

    /// <summary>A scene's name as a file name: letters, digits and dashes.</summary>
    /// <summary>Keeps a recorded battle in the data folder's replays/, named by its scene and seed; returns the file.</summary>
    private static string WriteRecording(CommandLineOptions options, string sceneName, Replay recording)
    {
        var folder = DataFolder.Resolve(options.DataDir);
        var file = Path.Combine(folder.Path, "replays", $"{SafeFileName(sceneName)}-seed{options.Seed.ToString(CultureInfo.InvariantCulture)}.replay");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, recording.Write());
        return file;
    }

    private static string SafeFileName(string name)
    {
        var chars = name.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (!char.IsAsciiLetterOrDigit(chars[i]))
            {
                chars[i] = '-';
            }
        }

        return new string(chars);
    }

    private static string StressSceneName(int units) => $"stress battle of {units.ToString(CultureInfo.InvariantCulture)} units";

    /// <summary>The generated stress battle (the one the battle bench measures), lit and seen from above the middle.</summary>
    private static Scene CreateStressWorld(CommandLineOptions options, ContentLoader loader, LocalServices services, TextWriter errors, bool keepSounds)
    {
        var scene = NewWorld(options, loader, services, errors, keepSounds);
        StressBattle.Build(scene, loader, options.Stress, replaceInFrame: true);
        scene.Time.Speed = options.Speed;
        scene.Create("Sun").AddComponent(new Light());
        scene.Create("Main Camera").AddComponent(new CameraRig { target = Vector3.Zero, yaw = 180f, pitch = 55f, distance = 120f });
        QuietHeap.Renew();
        return scene;
    }

    private static Scene NewWorld(CommandLineOptions options, ContentLoader loader, LocalServices services, TextWriter errors, bool keepSounds)
    {
        var scene = new Scene(options.Seed, new ContentCatalog(loader, e => errors.WriteLine(e.ToString())));
        services.InstallInto(scene);
        GameSpeed.Of(scene).Factor = options.Speed;
        SceneFallback.Install(scene, StartScenes);
        // F12 screenshots in every scene, kept across scene changes.
        var tools = scene.Create("Developer Tools");
        tools.AddComponent(new TakeScreenshot());
        scene.KeepOnSceneChange(tools);
        scene.Log.AddSink(line =>
        {
            if (line.Level != LogLevel.Info)
            {
                errors.WriteLine($"{line.Level.ToString().ToLowerInvariant()}: {line.Text}");
            }
        });

        // Nobody listens to a headless battle: count its sounds without keeping each one.
        if (!keepSounds && scene.GetSystem<AudioSystem>().Recorder is { } recorder)
        {
            recorder.RecordLimit = 0;
        }

        return scene;
    }
}
