using System.Globalization;
using Pelko.Engine.Core;
using Pelko.Platform;

namespace Pelko.Startup;

/// <summary>
/// The start-up chain that brings the publisher's language list: the client's dependency check ("initiated"), the
/// local default "[]" ("remote config ready"), the fetch settings and fetch-and-activate ("get remote config",
/// "getting remote config"), then the outcome's lines. The list is handed on after a successful fetch, and after a
/// failed, throttled or pending one when the client kept the list of an earlier good fetch; the failure's cause is
/// one error line. Every continuation runs on the main thread, through its queue.
/// </summary>
public sealed class LanguageListFetch(IRemoteConfigClient config, MainThreadQueue mainThread, Log log, string key)
{
    private Action _onReady = () => { };
    private Action _onList = () => { };

    public void Start(Action onReady, Action onList)
    {
        _onReady = onReady;
        _onList = onList;
        InitCloud();
    }

    private void InitCloud()
    {
        config.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(mainThread, task =>
        {
            if (task.IsCompletedSuccessfully && task.Result == RemoteConfigDependencyStatus.Available)
            {
                log.Info("initiated");
                InitLocalConfig();
                return;
            }
            var status = task.IsCompletedSuccessfully ? $"{task.Result} ({(int)task.Result})" : $"check {task.Status}";
            log.Error($"Could not resolve all remote config dependencies: {status}");
            if (task.IsCompletedSuccessfully && WhatToDo(task.Result) is { } advice) log.Error(advice + "; only the built-in languages are offered");
        });
    }

    /// <summary>What the reader can change when an address or the data folder is unusable.</summary>
    private static string? WhatToDo(RemoteConfigDependencyStatus status) => status switch
    {
        RemoteConfigDependencyStatus.UnavailableMalformedUrl =>
            "the language list's or the bucket's address (--config, --bucket) is not an absolute URL: write it as http://…, https://… or file:///…",
        RemoteConfigDependencyStatus.UnavailableUnsupportedScheme =>
            "the language list's or the bucket's address (--config, --bucket) is not an http, https or file URL",
        RemoteConfigDependencyStatus.UnavailableDataFolder =>
            "the data folder cannot be made: give a folder that can be written with --data-dir",
        _ => null,
    };

    private void InitLocalConfig()
    {
        var defaults = new Dictionary<string, string> { [key] = "[]" };
        config.SetDefaultsAsync(defaults).ContinueWithOnMainThread(mainThread, _ =>
        {
            _onReady();
            log.Info("remote config ready");
            InitRemoteConfig();
        });
    }

    private void InitRemoteConfig()
    {
        log.Info("get remote config");
        // Not awaited: the fetch-and-activate below joins it. Its failure is read from the fetch info instead.
        config.FetchAsync(TimeSpan.FromHours(1)).ContinueWith(t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
        config.SetConfigSettingsAsync(new RemoteConfigSettings(TimeSpan.Zero, TimeSpan.FromMilliseconds(1800000)))
            .ContinueWithOnMainThread(mainThread, _ =>
                config.FetchAndActivateAsync().ContinueWithOnMainThread(mainThread, fetchTask =>
                {
                    log.Info("getting remote config");
                    FetchComplete(fetchTask);
                }));
    }

    private void FetchComplete(Task fetchTask)
    {
        if (fetchTask.IsCanceled) log.Info("Fetch canceled.");
        else if (fetchTask.IsFaulted)
        {
            log.Info("Fetch encountered an error.");
            log.Error("remote languages not fetched: " + fetchTask.Exception!.GetBaseException().Message);
        }
        else if (fetchTask.IsCompleted) log.Info("Fetch completed successfully!");

        var info = config.Info;
        switch (info.LastFetchStatus)
        {
            case RemoteConfigLastFetchStatus.Success:
                config.ActivateAsync().ContinueWithOnMainThread(mainThread, _ =>
                {
                    log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
                    _onList();
                });
                return;
            case RemoteConfigLastFetchStatus.Failure:
                if (info.LastFetchFailureReason == RemoteConfigFetchFailureReason.Throttled)
                    log.Info(string.Format(CultureInfo.InvariantCulture, "Fetch throttled until {0}", info.ThrottledEndTime));
                else if (info.LastFetchFailureReason == RemoteConfigFetchFailureReason.Error)
                    log.Info("Fetch failed for unknown reason");
                break;
            case RemoteConfigLastFetchStatus.Pending:
                log.Info("Latest Fetch call still pending.");
                break;
        }
        // Without a fetch now, the newest list fetched earlier (kept by the client, whatever its age) is offered.
        config.ActivateAsync().ContinueWithOnMainThread(mainThread, _ =>
        {
            if (config.GetString(key) is "[]" or "") return;
            log.Info("using the language list kept from an earlier fetch");
            _onList();
        });
    }
}
