/*
 * Checks how the remote placement document is read and what it does to the ads manager. Fetch
 * writes the document, registers a callback for the end of the fetch, starts analytics and pumps
 * until that callback reports; the tests then ask the manager about hidden placements, network
 * priorities and gaps between ads. A document that cannot be used must leave the manager on its
 * defaults while the fetch still reports, so that callers waiting for it can go on.
 */
using Blushbox.Engine;

namespace Blushbox.Game.Tests.Ads;

public class PlacementConfigTests
{
    /// <summary>
    /// The two members disagree on purpose: old hides 301, while placements shows it, hides 302 and
    /// gives 301 a gap of 40 seconds. Were old applied as well or instead, 301 would be hidden or
    /// appear twice.
    /// </summary>
    private const string Good = """
        { "old": [ { "placementID": 301, "show": false, "priority": [5] } ],
          "placements": [ { "placementID": 302, "show": false, "priority": [5] },
                          { "placementID": 301, "show": true, "priority": [5, 9], "timeBetweenShow": 40 } ] }
        """;

    /// <summary>Fetches a remote document holding <paramref name="placements"/> and lets the component read it.</summary>
    private static (AdsRun Run, AdsManager Manager, List<bool> Reported) Fetch(string? placements)
    {
        // Analytics stays off in the run because the remote document and the callback must both be
        // in place before StartAnalytics begins the fetch.
        var run = new AdsRun(analytics: false);
        // Null stands for a document that is valid but lacks the placement key, not for a missing
        // file.
        if (placements != null)
            File.WriteAllText(run.Run.RemoteDocument, $$"""{ "ads_placement_config_2": {{placements}} }""");
        else File.WriteAllText(run.Run.RemoteDocument, """{ "open_ad_type": 1 }""");
        var reported = new List<bool>();
        RemoteConfigAdsPlacement.CheckAndHandleFetchConfig(reported.Add);
        new SceneObject("FirebaseRemoteConfigHelper").AddComponent<FirebaseRemoteConfigHelper>();
        run.Run.StartAnalytics();
        var manager = AdsManager.Instance!;
        manager.Initialize();
        // The outcome of the pump is not checked here; the tests that depend on the report compare
        // the reported list themselves.
        run.Run.Pump(() => reported.Count > 0);
        return (run, manager, reported);
    }

    [Fact]
    public void Only_the_last_members_records_apply_and_hide_their_placements()
    {
        var (run, manager, reported) = Fetch(Good);
        using var _r = run;
        Assert.Equal([true], reported);
        Assert.True(RemoteConfigAdsPlacement.HasInitialized(false));
        Assert.True(manager.DoNotShowAds(AdPlacement.Inter_Bonus));
        Assert.False(manager.DoNotShowAds(AdPlacement.Inter_Common));
        // Priorities keep the order of the list. The 9 comes through as a plain cast, so a number
        // is kept without needing a named network.
        Assert.Equal([CustomMediation.AD_NETWORK.AppLovinMAX, (CustomMediation.AD_NETWORK)9], manager.GetAdsNetworkPriority(AdPlacement.Inter_Common));

        // A placement without a record keeps the defaults, with an error each time.
        Assert.Equal(manager.defaultAdsNetworkPriority, manager.GetAdsNetworkPriority(AdPlacement.Reward_Common));
        Assert.Contains("Config for placement 201 not found. Check Firebase remote config.", run.Log.Errors);
        Assert.False(manager.DoNotShowAds(AdPlacement.Reward_Common));

        // A caller after the report is answered at once.
        var late = new List<bool>();
        RemoteConfigAdsPlacement.CheckAndHandleFetchConfig(late.Add);
        Assert.Equal([true], late);
    }

    [Fact]
    public void The_placements_own_gap_replaces_the_global_one()
    {
        var (run, manager, _) = Fetch(Good);
        using var _r = run;
        // With 20 seconds since the last show, 301 is held back by its own 40, whereas 302 has no
        // gap in its record and passes the global 5, as does the call without a placement.
        AdsManager.TIME_BETWEEN_ADS = 5;
        manager.timeLastShowInterstitial = manager.TimeInGame;
        run.Seconds(20);
        Assert.False(manager.HasEnoughTimeBetweenInterstitial(AdPlacement.Inter_Common));
        Assert.True(manager.HasEnoughTimeBetweenInterstitial(AdPlacement.Inter_Bonus));
        Assert.True(manager.HasEnoughTimeBetweenInterstitial());
    }

    /// <summary>
    /// Pairs of a document and a fragment of the error it must log. In the last row member p is
    /// well formed, yet q spoils the document, which shows that rejection covers the whole and not
    /// just the bad member.
    /// </summary>
    public static TheoryData<string?, string> Rejected => new()
    {
        { null, "ads_placement_config is null" },
        { "{}", "it has no member" },
        { """{ "p": [ { "placementID": 301, "show": true } ] }""", "has no priority" },
        { """{ "p": [ { "placementID": 301, "show": true, "priority": [5] }, { "placementID": 301, "show": false, "priority": [5] } ] }""", "appears twice" },
        { "[1, 2, 3]", "not a JSON object" },
        { """{ "p": { "placementID": 301 } }""", "not a list of placement records" },
        { """{ "p": [ { "placementID": "'; DROP TABLE", "show": true, "priority": [5] } ] }""", "not a list of placement records" },
        { """{ "p": [ null ] }""", "a record is null" },
        { """{ "p": [ { "placementID": 301, "show": true, "priority": [5] } ], "q": 7 }""", "not a list of placement records" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void A_document_that_cannot_be_indexed_is_rejected_whole_and_the_fetch_is_still_reported(string? document, string why)
    {
        var (run, manager, reported) = Fetch(document);
        using var _r = run;
        // True here says that the fetch ended, not that the placements were usable; the null
        // configData below tells the two apart.
        Assert.Equal([true], reported);
        Assert.Contains(run.Log.Errors, m => m.Contains(why));
        Assert.Null(RemoteConfigAdsPlacement.instance!.configData);
        Assert.Null(manager.configPlacementHideAds);
        Assert.False(manager.DoNotShowAds(AdPlacement.Inter_Common));
        Assert.Equal(manager.defaultAdsNetworkPriority, manager.GetAdsNetworkPriority(AdPlacement.Inter_Common));
    }

    [Fact]
    public void A_record_without_show_hides_its_placement()
    {
        // An absent show reads as false, so leaving the field out of a record switches that
        // placement off.
        var (run, manager, _) = Fetch("""{ "p": [ { "placementID": 201, "priority": [5] } ] }""");
        using var _r = run;
        Assert.True(manager.IsAdsHiddenRemoteConfig(AdPlacement.Reward_Common));
    }
}
