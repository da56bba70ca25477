/*
 * Follows the remote language list from the configuration to the menu's grid, with a fake client
 * whose answers each test sets before loading the scene. The start-up chain checks dependencies,
 * applies settings, fetches, activates and then builds the grid; the tests read its progress from
 * the log and its result from the grid. They also stop the chain at the dependency check or at the
 * fetch, and in both cases the built-in languages must still be offered. The names are rebuilt on
 * each load, while the received map is static and outlives it.
 */
using Pelko.Platform;
using Pelko.Startup;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Startup;

[Collection(LanguageChoiceCollection.Name)]
public sealed class LanguageListTests
{
    /// <summary>
    /// Three cells to a row, with a bar between rows. The fourth name leaves two cells free, shown
    /// as "-" when empty.
    /// </summary>
    private const string BuiltIns = "한국어,English,español|수어";

    /// <summary>
    /// With four remote names there are 4 + 4 = 8 names, which fill two rows and two cells of a
    /// third, so one "-" closes the grid. A repeated name takes one cell, and a third string in an
    /// entry changes nothing.
    /// </summary>
    [Theory]
    [InlineData("[]", BuiltIns + ",-,-")]
    [InlineData("""[["Français","jpg"],["Deutsch","png"]]""", BuiltIns + ",Français,Deutsch")]
    [InlineData("""[["Français","jpg"],["Deutsch","png"],["Italiano","png"],["Tiếng Việt","jpg"]]""", BuiltIns + ",Français,Deutsch|Italiano,Tiếng Việt,-")]
    [InlineData("""[["English","png"]]""", BuiltIns + ",-,-")]
    [InlineData("""[["Français","jpg"],["Français","png"]]""", BuiltIns + ",Français,-")]
    [InlineData("""[["Français","jpg","ignored"]]""", BuiltIns + ",Français,-")]
    public void The_grid_holds_the_built_in_names_then_the_remote_ones_in_rows_of_three(string value, string grid)
    {
        using var scene = new StartScene();
        scene.FakeConfig.Remote["languages"] = value;
        scene.Load();

        Assert.Equal(grid, scene.Grid());
        Assert.Contains("strings: " + value, scene.LogLines);
    }

    [Fact]
    public void A_name_keeps_its_first_extension_and_a_built_in_name_gets_an_entry_but_no_panel()
    {
        using var scene = new StartScene();
        scene.FakeConfig.Remote["languages"] = """[["English","png"],["Français","jpg"],["Français","png"]]""";
        scene.Load();

        // English is already in the grid as a built-in name, yet its extension is recorded when
        // the list gives one.
        Assert.Equal("png", IntroController.LanguagesReceived!["English"]);
        Assert.Equal("jpg", IntroController.LanguagesReceived["Français"]);
        Assert.Equal(["한국어", "English", "español", "수어", "Français"], scene.Intro._languages!);
    }

    [Fact]
    public void A_second_visit_starts_again_from_the_built_in_names_and_keeps_the_earlier_map_entries()
    {
        using var scene = new StartScene();
        scene.FakeConfig.Remote["languages"] = """[["Français","jpg"]]""";
        scene.Load();
        // The first load has already taken the old value, so this one shows only after the next
        // load.
        scene.FakeConfig.Remote["languages"] = """[["Deutsch","png"]]""";
        scene.Load();

        Assert.Equal(BuiltIns + ",Deutsch,-", scene.Grid());
        // Sorted before comparing, because the order of the map's keys is not part of the rule.
        Assert.Equal(["Deutsch", "Français"], IntroController.LanguagesReceived!.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_chain_checks_sets_defaults_fetches_activates_and_builds_in_that_order()
    {
        using var scene = new StartScene().Load();

        string[] expected =
        [
            "intro begins", "initiated", "remote config ready", "get remote config", "getting remote config",
            "Fetch completed successfully!", "Remote data loaded and ready (last fetch time 12/24/2026 01:00:00 +00:00).", "strings: []",
        ];
        // Keeps only the expected lines, so other log lines may come between them, but a missing,
        // repeated or misplaced one fails.
        Assert.Equal(expected, scene.LogLines.Where(l => expected.Contains(l)));
        Assert.True(scene.Intro.isCloudInitialized);
        Assert.Equal(new RemoteConfigSettings(TimeSpan.Zero, TimeSpan.FromMinutes(30)), scene.FakeConfig.Settings);
        Assert.Equal(BuiltIns + ",-,-", scene.Grid());
    }

    /// <summary>
    /// Columns: how the fetch task ends, the status and reason it leaves, and the log lines in
    /// order. The last row shows that a completed task is not enough: while the status is Pending,
    /// no data counts as loaded.
    /// </summary>
    public static TheoryData<TaskStatus, RemoteConfigLastFetchStatus, RemoteConfigFetchFailureReason, string[]> FailedFetches => new()
    {
        { TaskStatus.Faulted, RemoteConfigLastFetchStatus.Failure, RemoteConfigFetchFailureReason.Error, ["Fetch encountered an error.", "Fetch failed for unknown reason"] },
        { TaskStatus.Faulted, RemoteConfigLastFetchStatus.Failure, RemoteConfigFetchFailureReason.Throttled, ["Fetch encountered an error.", "Fetch throttled until 12/24/2026 02:30:00 +00:00"] },
        { TaskStatus.Canceled, RemoteConfigLastFetchStatus.Pending, RemoteConfigFetchFailureReason.None, ["Fetch canceled.", "Latest Fetch call still pending."] },
        { TaskStatus.RanToCompletion, RemoteConfigLastFetchStatus.Pending, RemoteConfigFetchFailureReason.None, ["Fetch completed successfully!", "Latest Fetch call still pending."] },
    };

    [Theory]
    [MemberData(nameof(FailedFetches))]
    public void A_fetch_without_success_logs_its_outcome_and_still_offers_the_built_in_languages(
        TaskStatus task, RemoteConfigLastFetchStatus status, RemoteConfigFetchFailureReason reason, string[] lines)
    {
        using var scene = new StartScene();
        // Given in every row, but only the throttled one prints it, as 02:30.
        var throttleEnd = new DateTimeOffset(2026, 12, 24, 2, 30, 0, TimeSpan.Zero);
        // With an outcome set the fake client takes no values from Remote, so there is nothing to
        // activate.
        scene.FakeConfig.FetchOutcome = (task, new RemoteConfigFetchInfo(status, reason, throttleEnd, DateTimeOffset.UnixEpoch));
        scene.Load();

        var log = scene.LogLines;
        Assert.Equal(lines, log.Where(lines.Contains));
        // No failed or pending fetch may claim that data was loaded.
        Assert.DoesNotContain(log, l => l.StartsWith("Remote data loaded", StringComparison.Ordinal));
        Assert.Equal(BuiltIns + ",-,-", scene.Grid());
    }

    /// <summary>
    /// Each status has its own advice, which must name what the user can change.
    /// </summary>
    [Theory]
    [InlineData(RemoteConfigDependencyStatus.UnavailableMalformedUrl, "write it as http://…, https://… or file:///…")]
    [InlineData(RemoteConfigDependencyStatus.UnavailableUnsupportedScheme, "is not an http, https or file URL")]
    [InlineData(RemoteConfigDependencyStatus.UnavailableDataFolder, "give a folder that can be written with --data-dir")]
    public void Unresolved_dependencies_log_an_error_with_the_status_and_what_to_change_and_end_the_chain(RemoteConfigDependencyStatus status, string advice)
    {
        using var scene = new StartScene();
        scene.FakeConfig.DependencyStatus = status;
        scene.Load();

        var errors = scene.World.Log.Lines.Where(l => l.Level == Pelko.Engine.Core.LogLevel.Error).Select(l => l.Text).ToList();
        // Exactly two lines: the first gives the status by name and number, the second the advice
        // and its effect on the menu.
        Assert.Equal(2, errors.Count);
        Assert.Equal($"Could not resolve all remote config dependencies: {status} ({(int)status})", errors[0]);
        Assert.Contains(advice, errors[1]);
        Assert.EndsWith("; only the built-in languages are offered", errors[1]);
        Assert.DoesNotContain("remote config ready", scene.LogLines);
        // Still null because the chain ended before the step that applies the settings; the grid
        // is built all the same.
        Assert.Null(scene.FakeConfig.Settings);
        Assert.Equal(BuiltIns + ",-,-", scene.Grid());
    }
}
