using System.Collections;
using System.Globalization;
using System.Net.NetworkInformation;
using Base;
using Pelko.Book;
using Pelko.Engine.Core;
using Pelko.Engine.Scenes;
using Pelko.Engine.Scheduling;
using Pelko.Engine.UI;
using Pelko.Files;
using Pelko.Languages;
using Pelko.Platform;

namespace Pelko.Startup;

/// <summary>
/// Drives the start scene: labels the menus in the current language, fetches the remote language list and builds
/// the language panels, chooses the language and the sign-video size, downloads language packs into the data
/// folder and loads the AR scene after the start control's download run. The list's entries are read and checked
/// by a <see cref="LanguageCatalog"/>, and packs are fetched by a <see cref="PackDownloader"/>, whose task the
/// download run only waits on.
/// </summary>
/// <remarks>
/// Main thread, but for the downloader's work, which reaches this controller only through its task and its
/// progress reports. Download runs share one set of fields, so a run asked for while another is active waits for it.
/// </remarks>
public sealed class IntroController : Component
{
    public List<string>? _languages;

    /// <summary>Display name of each remote-listed language to the extension of its text pictures; lives for the whole run.</summary>
    public static Dictionary<string, string>? LanguagesReceived;

    public string CONFIG_LANGUAGES = "languages";

    /// <summary>The key of the configuration document's optional shop address, which replaces the app's own.</summary>
    public const string CONFIG_SHOP = "shop";
    public Scrollbar? _scrollbar;
    public Template? languagePanelObject;
    public SceneObject? languageHolder;
    public SceneObject? mainMenu;
    public SceneObject? languageMenu;
    public bool isCloudInitialized;
    public const string SIGN_SIZE = SettingsKeys.SignSize;
    public SceneObject? signSetter;
    public TextLabel? languageSelected;
    public SceneObject? loading;
    public TextLabel? loadingLanguage;
    public TextLabel? alarmLanguage;
    public TextLabel? selectLanguage;
    public TextLabel? selectLanguage2;
    public TextLabel? touchArk;
    public TextLabel? titleText;
    public SceneObject? downloadAlarm;
    public SceneObject? downloadUI;

    /// <summary>Fill of the progress bar: the share of the current file's bytes that has arrived.</summary>
    public UIImage? progress;

    /// <summary>The current file's progress in words ("42%").</summary>
    public TextLabel? fill;

    public TextLabel? downloadingText;

    /// <summary>The language whose pack is being fetched, by its name in the publisher's list; empty for the sign-language videos.</summary>
    public TextLabel? downloadingLanguage;
    public string[] filesSignVideo = [];

    /// <summary>The file names of the current (or last) run, in order.</summary>
    public List<string>? filesToDownload;

    /// <summary>The bucket folder of the current run: the language's name for a voice pack, empty for the sign videos.</summary>
    public string filePath = "";

    /// <summary>How many files of the current run have been started.</summary>
    public int fileCounter;

    /// <summary>False while a run is active, true once one has ended with every file in place.</summary>
    public bool allFilesDownloaded;

    public bool isSceneLoading;

    /// <summary>The progress panel's own Cancel button, shown while a file is in flight.</summary>
    public SceneObject? downloadCancel;

    /// <summary>Part of the progress panel that says a file failed and offers Retry and Cancel.</summary>
    public SceneObject? downloadFailure;

    /// <summary>The failure's cause in a few plain words, in the reader's language.</summary>
    public TextLabel? downloadFailureText;

    /// <summary>The panel that tells a sign-language reader the story starts without the videos, with an OK button.</summary>
    public SceneObject? signNotice;

    public TextLabel? signNoticeText;

    /// <summary>A line on the main menu that says the shop page could not be opened, and its address; that the story could not be opened; or which files cannot be saved.</summary>
    public TextLabel? shopNotice;

    private const float ShopNoticeSeconds = 6f;

    // Longer than the shop's line: the reader may want to read out the paths.
    private const float UnsavedNoticeSeconds = 12f;

    /// <summary>
    /// The bucket folders whose manifest was read and whose pack was completed in this app run: a pack is checked
    /// for a new version once a run, so choosing it again costs no request.
    /// </summary>
    internal static readonly HashSet<string> PacksCheckedThisRun = new(StringComparer.Ordinal);

    private LanguageCatalog _catalog = new();

    // The publisher's shop address from the configuration document, when it gives a usable one.
    private string? _publishedShop;
    private readonly List<LanguagePanelHolder> _rows = [];
    private readonly Queue<LanguagePack> _waitingRuns = new();

    // The language in use before a remote one was chosen, given back when its pack is not completed.
    private (LanguageCode Code, string? Name)? _beforeRemoteChoice;

    // Set once the reader chooses on this visit: a language remembered from an earlier start no longer applies.
    private bool _chosenThisVisit;
    private LanguagePack? _pack;
    private bool _runActive;
    private bool _awaitingChoice;
    private bool? _retryChosen;
    private ScheduledCall? _shopNoticeHiding;

    // The download in flight, cancelled when the reader leaves it or the scene ends.
    private CancellationTokenSource? _inFlight;

    public enum TitleState
    {
        Main = 0,
        Language = 1,
    }

    /// <summary>Whether a download run is active.</summary>
    internal bool IsRunActive => _runActive;

    internal int WaitingRuns => _waitingRuns.Count;

    protected override void OnStart()
    {
        Log.Info("intro begins");
        PackDownloader.RemoveUnfinished(DataFolder, Log);
        InitCloud();
        SetLanguages(false);
        downloadAlarm?.SetActive(false);
        downloadUI?.SetActive(false);
        loading?.SetActive(false);
        signSetter?.SetActive(false);
        signNotice?.SetActive(false);
        shopNotice?.SceneObject.SetActive(false);
        SetState(TitleState.Main);
        if (_scrollbar is not null)
            _scrollbar.Value = Settings.GetFloat(SIGN_SIZE, SettingsKeys.SignSizeDefault);
        // The built-in languages are offered at once, whatever becomes of the remote list.
        _languages = [.. _catalog.Names];
        SetLanguagePanels(_languages);
        RestoreLanguage();
        StartRoutine(TellUnsavedFiles);
    }

    /// <summary>
    /// Once a run, a line on the main menu says which of the app's files cannot be saved (the stores logged why):
    /// a frame after the start, when the progress store of this scene has loaded too.
    /// </summary>
    private IEnumerator TellUnsavedFiles()
    {
        yield return null;
        if (World.Services.Get<UnsavedFiles>()?.TakeUntold() is not { Count: > 0 } paths) yield break;
        ShowMenuNotice(StartMessages.Get(StartMessage.ChoicesNotKept, LanguageData.CurrentLanguageCode) + "\n" + string.Join("  ", paths), UnsavedNoticeSeconds);
    }

    /// <summary>A download still in flight when the scene ends has nobody to wait for it: it is stopped.</summary>
    protected override void OnDestroy() => _inFlight?.Cancel();

    /// <summary>The main menu's language button: opens the language menu.</summary>
    public void SetLanguage() => SetState(TitleState.Language);

    /// <summary>A language panel chose <paramref name="languageName"/>: the first four positions are the built-in languages.</summary>
    public void SetLanguage(string languageName)
    {
        var position = _languages?.IndexOf(languageName) ?? -1;
        if (position < 0) position = 0;
        _chosenThisVisit = true;
        if (position >= (int)LanguageCode.Other)
        {
            if (!_runActive || filePath != languageName)
                _beforeRemoteChoice ??= (LanguageData.CurrentLanguageCode, LanguageData.LanguageName);
            UseLanguage(LanguageCode.Other, languageName);
            SetState(TitleState.Main);
            OnLanguageSelected(languageName);
            return;
        }
        _beforeRemoteChoice = null;
        UseLanguage((LanguageCode)position, null);
        RememberLanguage(languageName);
        SetState(TitleState.Main);
        if (LanguageData.CurrentLanguageCode == LanguageCode.Sign) OnSignPressed();
    }

    /// <summary>The sign-size scrollbar's value changed: stored and flushed at once.</summary>
    public void OnSizeValueChanged(float sizeValue)
    {
        Settings.SetFloat(SIGN_SIZE, sizeValue);
        Settings.Flush();
    }

    public void OnSignClick()
    {
        mainMenu?.SetActive(false);
        signSetter?.SetActive(true);
    }

    public void OnSignComplete()
    {
        mainMenu?.SetActive(true);
        signSetter?.SetActive(false);
    }

    /// <summary>
    /// The start control: the AR scene opens when the sign-video run it starts has ended, or, when the reader
    /// declines or gives up that run, without the videos.
    /// </summary>
    public void GoMain()
    {
        isSceneLoading = true;
        OnSignPressed();
    }

    /// <summary>The confirm button of the sign-video question, and the sign check when the videos are present.</summary>
    public void OnDownloadConfirmed()
    {
        downloadAlarm?.SetActive(false);
        RequestRun(new LanguagePack("", "", [.. filesSignVideo]));
    }

    /// <summary>The "not now" button of the sign-video question: nothing is fetched, and start goes on without the videos.</summary>
    public void OnDownloadDeclined()
    {
        downloadAlarm?.SetActive(false);
        if (isSceneLoading && !_runActive) EnterWithoutSignVideos();
    }

    /// <summary>The Retry button after a failed file: the pack runs again from its start, skipping present files.</summary>
    public void OnDownloadRetry()
    {
        if (_awaitingChoice) _retryChosen = true;
    }

    /// <summary>
    /// The Cancel button, on the progress panel at every moment and after a failed file: the file in flight is
    /// stopped, and the pack and any waiting pack are given up. A pending start goes on without the sign videos when
    /// it was their run; a voice pack's language gives way to the one in use before.
    /// </summary>
    public void OnDownloadCancel()
    {
        if (_awaitingChoice) _retryChosen = false;
        else if (_runActive) _inFlight?.Cancel();
    }

    /// <summary>The OK button of the notice that the sign videos are missing: the AR scene opens.</summary>
    public void OnSignNoticeConfirmed()
    {
        signNotice?.SetActive(false);
        StartRoutine(LoadNextScene);
    }

    public void PurchaseBook()
    {
        var options = World.Services.Require<StartupOptions>();
        var shop = options.ShopUrlChosen ? options.ShopUrl : _publishedShop ?? options.ShopUrl;
        var result = World.Services.Require<IUrlOpener>().Open(shop);
        if (result != UrlOpenResult.Opened)
            Log.Error(result == UrlOpenResult.NoBrowser
                ? $"shop page {shop} not opened: no program to open web pages with (xdg-open) could be started"
                : $"shop page {shop} not opened: its address is not an http or https address");
        // The browser may take a while to show, or find no window at all: the address is on screen either way.
        var said = result == UrlOpenResult.Opened ? StartMessage.ShopOpening : StartMessage.ShopNotOpened;
        ShowMenuNotice(StartMessages.Get(said, LanguageData.CurrentLanguageCode) + "\n" + shop);
    }

    /// <summary>The line on the main menu, for a few seconds.</summary>
    private void ShowMenuNotice(string text, float seconds = ShopNoticeSeconds)
    {
        if (shopNotice is null) return;
        shopNotice.Text = text;
        shopNotice.SceneObject.SetActive(true);
        _shopNoticeHiding?.Cancel();
        _shopNoticeHiding = Schedule(HideShopNotice, seconds);
    }

    /// <summary>The language menu's back button.</summary>
    public void SetMain() => SetState(TitleState.Main);

    private ISettingsStore Settings => World.Services.Require<ISettingsStore>();

    private void HideShopNotice() => shopNotice?.SceneObject.SetActive(false);

    private void SetState(TitleState titleState)
    {
        switch (titleState)
        {
            case TitleState.Main:
                mainMenu?.SetActive(true);
                languageMenu?.SetActive(false);
                break;
            case TitleState.Language:
                mainMenu?.SetActive(false);
                languageMenu?.SetActive(true);
                break;
        }
    }

    /// <summary>Makes a language the one in use: the run-wide choice, the labels and the menu's mark.</summary>
    private void UseLanguage(LanguageCode code, string? remoteName)
    {
        LanguageData.CurrentLanguageCode = code;
        LanguageData.LanguageName = remoteName;
        SetLanguages(false);
        if (languageSelected is not null) languageSelected.Text = remoteName ?? "";
        MarkLanguageInUse();
    }

    private void RememberLanguage(string name)
    {
        Settings.SetString(SettingsKeys.StartLanguage, name);
        Settings.Flush();
    }

    /// <summary>A built-in language chosen at an earlier start is used at once; a remote one once the list names it.</summary>
    private void RestoreLanguage(bool listArrived = false)
    {
        var name = Settings.GetString(SettingsKeys.StartLanguage, "");
        if (name.Length == 0) return;
        var builtIn = LanguageCatalog.BuiltInNames.ToList().IndexOf(name);
        if (builtIn >= 0)
        {
            if (!listArrived) UseLanguage((LanguageCode)builtIn, null);
            return;
        }
        if (!listArrived || _chosenThisVisit) return;
        // Only a pack that is all in place is used without asking; otherwise the reader chooses again.
        if (_catalog.Find(name) is { } language && language.PackFiles.All(f => File.Exists(Path.Combine(DataFolder, language.PackFolder, f))))
        {
            UseLanguage(LanguageCode.Other, name);
            // A version published since the pack was fetched comes now; the pack in place serves until it is whole.
            if (!PacksCheckedThisRun.Contains(language.Name)) RequestRun(language.Pack);
        }
        else
            Log.Info($"the language {name} chosen earlier is not offered or its pack is not complete; choose it again");
    }

    private string CurrentLanguageName => LanguageData.CurrentLanguageCode == LanguageCode.Other
        ? LanguageData.LanguageName ?? ""
        : (int)LanguageData.CurrentLanguageCode is var code && code >= 0 && code < LanguageCatalog.BuiltInNames.Count
            ? LanguageCatalog.BuiltInNames[code]
            : "";

    private void MarkLanguageInUse()
    {
        var current = CurrentLanguageName;
        foreach (var row in _rows)
            if (!row.IsDestroyed)
                foreach (var panel in row.panels)
                    panel.SetMarked(panel.languageText?.Text == current);
    }

    private void SetLanguages(bool isOtherLanguage)
    {
        var code = isOtherLanguage ? LanguageCode.English : LanguageData.CurrentLanguageCode;
        SetLabel(loadingLanguage, LanguageGetter.Sentence.UI_LOADING, code);
        SetLabel(alarmLanguage, LanguageGetter.Sentence.UI_FOCUS, code);
        SetLabel(titleText, LanguageGetter.Sentence.Title_Pelko, code);
        SetLabel(touchArk, LanguageGetter.Sentence.Title_TouchHere, code);
        SetLabel(selectLanguage, LanguageGetter.Sentence.Title_LanguageSettings, code);
        SetLabel(selectLanguage2, LanguageGetter.Sentence.Title_LanguageSettings, code);
        foreach (var root in World.Roots)
            if (!root.IsDestroyed)
                foreach (var label in root.GetComponentsInChildren<LocalizedLabel>(includeInactive: true))
                    label.Apply(code);
    }

    private static void SetLabel(TextLabel? label, LanguageGetter.Sentence sentence, LanguageCode code)
    {
        if (label is not null) label.Text = LanguageGetter.GetLanguage(sentence, code);
    }

    private void OnDownloadFinished()
    {
        if (isSceneLoading) StartRoutine(LoadNextScene);
    }

    /// <summary>Start goes on without the sign videos; a sign-language reader is told first, and offered them next time.</summary>
    private void EnterWithoutSignVideos()
    {
        Log.Info("the AR scene opens without the sign-language videos");
        if (LanguageData.CurrentLanguageCode == LanguageCode.Sign && signNotice is not null)
        {
            if (signNoticeText is not null) signNoticeText.Text = StartMessages.Get(StartMessage.SignVideosMissing, LanguageCode.Sign);
            signNotice.SetActive(true);
            return;
        }
        StartRoutine(LoadNextScene);
    }

    private IEnumerator LoadNextScene()
    {
        mainMenu?.SetActive(false);
        loading?.SetActive(true);
        yield return Wait.Seconds(0.1f);
        World.Scenes.LoadScene(1);
        // The scene is loaded at the end of this frame and ends this routine with this object; one that cannot be
        // built (a damaged scene file, logged by the scene manager) leaves the reader here, not on "Loading…" for good.
        yield return null;
        isSceneLoading = false;
        loading?.SetActive(false);
        mainMenu?.SetActive(true);
        ShowMenuNotice(StartMessages.Get(StartMessage.StoryNotOpened, LanguageData.CurrentLanguageCode));
    }

    // ---- the remote language list ----

    private IRemoteConfigClient Config => World.Services.Require<IRemoteConfigClient>();

    private void InitCloud() =>
        new LanguageListFetch(Config, World.MainThread, Log, CONFIG_LANGUAGES).Start(
            onReady: () => isCloudInitialized = true,
            onList: () =>
            {
                if (!IsDestroyed) SetLanguageData();
            });

    private void SetLanguageData()
    {
        var value = Config.GetString(CONFIG_LANGUAGES);
        Log.Info("strings: " + value);
        ReadPublishedShop();
        _catalog = new LanguageCatalog();
        var reading = _catalog.Read(value);
        foreach (var problem in reading.Problems) Log.Error(problem);
        if (reading.Entries.Count > 0) LanguagesReceived ??= new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in reading.Entries) LanguagesReceived!.TryAdd(entry.Name, entry.PictureExtension);
        _languages = [.. _catalog.Names];
        SetLanguagePanels(_languages);
        RestoreLanguage(listArrived: true);
    }

    /// <summary>Takes the document's shop address when it is an absolute http or https address; anything else is a line.</summary>
    private void ReadPublishedShop()
    {
        var shop = Config.GetString(CONFIG_SHOP).Trim();
        if (shop.Length == 0) return;
        if (Uri.TryCreate(shop, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0
            && !shop.Any(char.IsControl))
            _publishedShop = shop;
        else
            Log.Error("shop value not used: it is not an http or https address");
    }

    /// <summary>Shows the names in rows of three, reusing the rows already made; the last row's spare slots are hidden.</summary>
    private void SetLanguagePanels(List<string> languagesToMake)
    {
        if (languagePanelObject is null || languageHolder is null) return;
        var n = languagesToMake.Count;
        var rows = (n + 2) / 3;
        for (var i = 0; i < rows; i++)
        {
            if (i == _rows.Count)
            {
                var row = World.Instantiate(languagePanelObject, languageHolder.Transform);
                if (row.GetComponent<LanguagePanelHolder>() is not { } made)
                {
                    Log.Error($"language row {row.Path} has no LanguagePanelHolder");
                    return;
                }
                _rows.Add(made);
            }
            for (var j = 0; j < 3; j++)
            {
                var k = 3 * i + j;
                _rows[i].SetPanel(j, k < n ? languagesToMake[k] : null, this);
            }
        }
        MarkLanguageInUse();
    }

    // ---- language-pack downloads ----

    private void OnLanguageSelected(string languageName)
    {
        if (_catalog.Find(languageName) is not { } language)
        {
            Log.Error($"no picture extension is known for {languageName}; nothing downloaded");
            return;
        }
        RequestRun(language.Pack);
    }

    private void OnSignPressed()
    {
        var probe = DataFolder + "/" + filesSignVideo[^1];
        Log.Info("path:" + probe);
        if (File.Exists(probe))
        {
            Log.Info("file exists : ");
            OnDownloadConfirmed();
            return;
        }
        downloadAlarm?.SetActive(true);
    }

    private string DataFolder => World.Services.Require<IAppFolders>().DataFolder;

    /// <summary>Starts a run now, or after the active one (and those already waiting) when one is active.</summary>
    private void RequestRun(LanguagePack pack)
    {
        if (_runActive)
        {
            if (!_waitingRuns.Any(r => r.BucketFolder == pack.BucketFolder && r.Files.SequenceEqual(pack.Files)))
                _waitingRuns.Enqueue(pack);
            return;
        }
        _pack = pack;
        filesToDownload ??= [];
        filesToDownload.Clear();
        filesToDownload.AddRange(pack.Files);
        filePath = pack.BucketFolder;
        StartRoutine(DownloadFiles);
    }

    private IEnumerator DownloadFiles()
    {
        _runActive = true;
        fileCounter = 0;
        allFilesDownloaded = false;
        downloadUI?.SetActive(true);
        downloadFailure?.SetActive(false);
        downloadCancel?.SetActive(true);
        var pack = _pack!;
        var services = World.Services;
        var downloader = new PackDownloader(services.Require<IObjectStorage>(), services.Require<StartupOptions>().BucketUrl, DataFolder, Log);
        while (true)
        {
            var progress = new LatestProgress<PackProgress>();
            // Not disposed: it holds no timer, and the scene's end may still cancel it.
            var inFlight = _inFlight = new CancellationTokenSource();
            var download = downloader.DownloadAsync(pack, progress, inFlight.Token, readManifest: !PacksCheckedThisRun.Contains(pack.BucketFolder));
            while (!download.IsCompleted)
            {
                ShowProgress(pack, progress.Latest);
                yield return null;
            }
            _inFlight = null;
            if (download.IsCompletedSuccessfully)
            {
                PacksCheckedThisRun.Add(pack.BucketFolder);
                break;
            }
            if (inFlight.IsCancellationRequested)
            {
                CancelRuns(pack);
                yield break;
            }

            var failed = pack.Files[Math.Min(progress.Latest?.FileIndex ?? 0, pack.Files.Count - 1)];
            Log.Info("download failed : " + failed);
            var cause = download.Exception?.GetBaseException() ?? new OperationCanceledException("the download was cancelled");
            Log.Error(cause.Message);
            if (downloadFailureText is not null)
                downloadFailureText.Text = StartMessages.Get(DownloadFailureCauses.Of(cause, NetworkInterface.GetIsNetworkAvailable()), LanguageData.CurrentLanguageCode);
            downloadCancel?.SetActive(false);
            downloadFailure?.SetActive(true);
            _awaitingChoice = true;
            _retryChosen = null;
            while (_retryChosen is null) yield return null;
            _awaitingChoice = false;
            downloadFailure?.SetActive(false);
            downloadCancel?.SetActive(true);
            if (_retryChosen == false)
            {
                CancelRuns(pack);
                yield break;
            }
            Log.Info("download retried");
            fileCounter = 0;
        }
        fileCounter = pack.Files.Count;
        allFilesDownloaded = true;
        downloadUI?.SetActive(false);
        Log.Info("download run ended: every file in place");
        _runActive = false;
        if (pack.BucketFolder.Length > 0 && LanguageData.LanguageName == pack.BucketFolder)
        {
            _beforeRemoteChoice = null;
            RememberLanguage(pack.BucketFolder);
        }
        if (_waitingRuns.Count > 0)
        {
            RequestRun(_waitingRuns.Dequeue());
            yield break;
        }
        OnDownloadFinished();
    }

    private void CancelRuns(LanguagePack cancelled)
    {
        Log.Info("download cancelled");
        _waitingRuns.Clear();
        downloadUI?.SetActive(false);
        _runActive = false;
        // A voice pack that is not in place cannot be read: the language in use before it comes back.
        if (cancelled.BucketFolder.Length > 0 && _beforeRemoteChoice is { } before)
        {
            UseLanguage(before.Code, before.Name);
            _beforeRemoteChoice = null;
        }
        var signVideos = cancelled.BucketFolder.Length == 0;
        if (isSceneLoading && signVideos) EnterWithoutSignVideos();
        else isSceneLoading = false;
    }

    /// <summary>The file in hand, its number in the run and the share of its bytes that has arrived.</summary>
    private void ShowProgress(LanguagePack pack, PackProgress? latest)
    {
        if (latest is null) return;
        fileCounter = Math.Min(latest.FileIndex + 1, latest.FileCount);
        if (downloadingText is not null && latest.FileIndex < latest.FileCount)
        {
            var what = pack.BucketFolder.Length == 0
                ? StartMessages.Get(StartMessage.DownloadingSignVideos, LanguageData.CurrentLanguageCode)
                : "Downloading language packs";
            downloadingText.Text = $"{what}\n({latest.FileIndex + 1}/{latest.FileCount})";
        }
        if (downloadingLanguage is not null) downloadingLanguage.Text = pack.BucketFolder;
        var (received, total) = (latest.BytesReceived, latest.TotalBytes ?? -1);
        if (progress is not null) progress.fillAmount = total > 0 ? Math.Clamp((float)received / total, 0, 1) : 0;
        if (fill is not null)
            fill.Text = total > 0 ? string.Create(CultureInfo.InvariantCulture, $"{Math.Clamp(received * 100 / total, 0, 100)}%")
                : received > 0 ? string.Create(CultureInfo.InvariantCulture, $"{received / 1024} KB")
                : "";
    }
}
