using Warbanner.Engine.Content;
using Warbanner.Engine.Platform;

namespace Warbanner.Engine.Services;

/// <summary>
/// The services of a run on this machine, opened together from the data folder and the content
/// folder: progress, settings, translations and the two analytics logs. The host opens them once,
/// installs them into each world and disposes them when the program ends, which saves what is pending.
/// </summary>
public sealed class LocalServices : IDisposable
{
    private readonly DataFolderLock? folderLock;
    private bool disposed;

    private LocalServices(DataFolder data, DataFolderLock? folderLock, Settings settings, FilePreferenceStore preferences, Translations translations,
        FileAnalyticsCustomEvents customEvents, FileAnalyticsEventLog eventLog, IReadOnlyList<ConversationDatabase> dialogue,
        Action<string>? warn)
    {
        Data = data;
        this.folderLock = folderLock;
        Settings = settings;
        Preferences = preferences;
        Translations = translations;
        CustomEvents = customEvents;
        EventLog = eventLog;
        Dialogue = dialogue;
        Warn = warn;
        Stars = new MissionStars(new FilePreferenceStore(data.FilePath(DataFolder.StarsFileName), warn, preferences.ReadOnly));
        Advertising = new HouseAdvertising(settings, SaveSettings, log: warn);
        LinkOpener = new SystemLinkOpener(line => warn?.Invoke(line));
        ScreenCapture = ScreenCaptureQueue.For(data, warn);
        // The language panel switches the lookup; the choice is the player's and outlives the run.
        translations.LanguageChanged += () => settings.Language = translations.Language;
    }

    public DataFolder Data { get; }

    /// <summary>True when this run saves nothing: another copy holds the data folder, or the folder cannot be written.</summary>
    public bool ReadOnly => Preferences.ReadOnly;

    public Settings Settings { get; }

    public FilePreferenceStore Preferences { get; }

    public Translations Translations { get; }

    /// <summary>The stars won on each mission (stars.txt).</summary>
    public MissionStars Stars { get; }

    public FileAnalyticsCustomEvents CustomEvents { get; }

    public FileAnalyticsEventLog EventLog { get; }

    /// <summary>The conversation databases of content/dialogue, shared by every scene.</summary>
    public IReadOnlyList<ConversationDatabase> Dialogue { get; }

    /// <summary>House adverts; a recorded consent is saved to the settings file at once.</summary>
    public HouseAdvertising Advertising { get; }

    public SystemLinkOpener LinkOpener { get; }

    /// <summary>Set by the menu's Quit; the host ends the run once it is.</summary>
    public QuitRequest Quit { get; } = new();

    /// <summary>Captures written to the data folder's Screenshots folder.</summary>
    public ScreenCaptureQueue ScreenCapture { get; }

    private Action<string>? Warn { get; }

    /// <param name="contentFolder">The game's content folder; its text/ tables and dialogue/ files are read. Wrong files are warned about,
    /// not thrown, so a run still starts (the content check reports them as errors).</param>
    /// <param name="clock">Wall-clock time for the analytics lines.</param>
    /// <param name="readOnly">True to read the folder without claiming it and never write to it (a folder
    /// known to be unusable). Otherwise the folder is claimed: a folder another copy of the game holds is
    /// read but never written, with a warning.</param>
    /// <exception cref="DataFolderUnusableException">The folder cannot be made or written (unless <paramref name="readOnly"/>).</exception>
    public static LocalServices Open(DataFolder data, string contentFolder, Func<DateTimeOffset> clock, Action<string>? warn = null, bool readOnly = false)
    {
        ArgumentNullException.ThrowIfNull(data);
        DataFolderLock? folderLock = null;
        if (!readOnly)
        {
            folderLock = DataFolderLock.Take(data);
            if (!folderLock.Held)
            {
                warn?.Invoke($"another copy of Warbanner is using {data.Path}; this copy will not save progress or settings");
                readOnly = true;
            }
        }

        var settings = Settings.Load(data, warn);
        settings.ReadOnly = readOnly;
        var preferences = FilePreferenceStore.Open(data, warn, readOnly);
        var errors = new List<ContentError>();
        var translations = Translations.Load(Path.Combine(contentFolder, TranslationTable.Folder), errors, settings.Language);
        var dialogue = ConversationDatabase.LoadFolder(Path.Combine(contentFolder, ConversationDatabase.Folder), errors, translations.AllTables());
        foreach (var error in errors)
            warn?.Invoke(error.ToString());
        bool Allowed() => settings.AnalyticsEnabled;
        // Two copies appending to one log would interleave their lines; the copy that does not save logs nothing.
        var customEvents = FileAnalyticsCustomEvents.Open(data, clock, enabled: !readOnly, warn, Allowed);
        var eventLog = FileAnalyticsEventLog.Open(data, clock, enabled: !readOnly, warn, Allowed);
        return new LocalServices(data, folderLock, settings, preferences, translations, customEvents, eventLog, dialogue, warn);
    }

    /// <summary>Makes the services reachable from a world's behaviours through <c>scene.Services</c>.</summary>
    public void InstallInto(WorldServices services)
    {
        services.Set<IPreferenceStore>(Preferences);
        services.Set<ITranslations>(Translations);
        services.Set<IAnalyticsCustomEvents>(CustomEvents);
        services.Set<IAnalyticsEventLog>(EventLog);
        services.Set(Settings);
        services.Set(Stars);
        services.Set(Data);
        services.Set<IAdvertising>(Advertising);
        services.Set<ILinkOpener>(LinkOpener);
        services.Set<IScreenCapture>(ScreenCapture);
        services.Set(Quit);
    }

    /// <summary>
    /// Installs the services into a world, starts its advert overlay (adverts run on real time, so they need
    /// the world's frames) and gives its conversation system the shipped dialogue.
    /// </summary>
    public void InstallInto(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        InstallInto(scene.Services);
        AdvertOverlay.Install(scene, Advertising);
        var conversations = scene.GetSystem<ConversationSystem>();
        foreach (var database in Dialogue)
            conversations.AddDatabase(database);
    }

    /// <summary>The in-memory forms for a headless world that must leave nothing on disk.</summary>
    public static void InstallInMemory(WorldServices services, ITranslations? translations = null)
    {
        services.Set<IPreferenceStore>(new InMemoryPreferenceStore());
        services.Set<ITranslations>(translations ?? new InMemoryTranslations());
        services.Set<IAnalyticsCustomEvents>(new InMemoryAnalyticsCustomEvents());
        services.Set<IAnalyticsEventLog>(new InMemoryAnalyticsEventLog());
        var settings = new Settings();
        services.Set(settings);
        services.Set(new MissionStars(new InMemoryPreferenceStore()));
        services.Set<IAdvertising>(new HouseAdvertising(settings));
        services.Set<ILinkOpener>(new RecordingLinkOpener());
        services.Set<IScreenCapture>(new ScreenCaptureQueue(Path.Combine(Path.GetTempPath(), DataFolder.AppFolderName, ScreenCaptureQueue.FolderName)));
        services.Set(new QuitRequest());
    }

    /// <summary>Saves the settings now (the settings screen calls it when the player leaves it).</summary>
    public bool SaveSettings() => Settings.Save(Data, Warn);

    /// <summary>Flushes the progress and saves the settings; called once when the program ends.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        Preferences.Dispose();
        Stars.Dispose();
        if (!ReadOnly)
            SaveSettings();
        folderLock?.Dispose();
    }
}
