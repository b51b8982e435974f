/*
 * Exercises the cloud copy of the player's profile against a scripted game service and a scripted
 * cloud store. Requests stay pending until `Answer` releases them, so the usual path is: sign in,
 * set the scripted statuses, call the copy, check what is true mid-request, answer, then check
 * commits, events and log. Results of loads arrive through `SavedObjectLoadedFromCloud` and gather
 * in `loaded`, where a null entry means an answered load without a profile. `Blob` builds
 * malformed saves by hand for the refusal tests. The last two tests go through `SaveManager`,
 * which decides whether a loaded copy replaces the local profile.
 */
using System.Text;
using Sandrift.Engine;
using Sandrift.Platforms;
using Sandrift.Progress;

namespace Sandrift.Tests.Progress;

public class CloudCopyTests : ProgressFixture
{
    readonly ScriptedGameService service = new();
    readonly ScriptedCloudSave cloud = new();
    readonly SaveManager save;
    readonly List<object?> loaded = new();
    /// <summary>
    /// Read through the singleton on each use. A field would be filled before the constructor body
    /// runs and would keep the instance that `ResetInstance` then discards.
    /// </summary>
    GorvanCloudSave copy => GorvanCloudSave.Instance;

    public CloudCopyTests()
    {
        PlatformServices.GameService = service;
        PlatformServices.CloudSave = cloud;
        // The reset has to come before the subscription below, or the handler would sit on the
        // instance being thrown away and `loaded` would stay empty.
        GorvanCloudSave.ResetInstance();
        save = new GameObject("SaveManager").AddComponent<SaveManager>();
        copy.SavedObjectLoadedFromCloud += loaded.Add;
    }

    /// <summary>
    /// The services and the singleton are static and outlive the test object, so they are cleared
    /// here to keep one test's scripted state out of the next.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        PlatformServices.GameService = null!;
        PlatformServices.CloudSave = null!;
        GorvanCloudSave.ResetInstance();
    }

    void SignIn() => service.IsSignedIn = true;

    /// <summary>
    /// Everything between a call on the copy and this one sees the request still in flight; that
    /// window is what the overlap tests use.
    /// </summary>
    static void Answer() => ScriptedGameService.AnswerAll();

    [Fact]
    public void SignedOutSaveLoadAndDeleteOnlyLog()
    {
        copy.SaveToCloud(new StatProfile(), TimeSpan.Zero);
        copy.LoadFromCloud();
        copy.DeleteGameData();
        Answer();
        // Zero opens covers all three calls, including the delete, for which no log line is
        // checked.
        Assert.Equal(0, cloud.opens);
        Assert.Empty(loaded);
        Assert.True(log.Contains("[GorvanCloudSave] Not signed in: cloud save skipped"));
        Assert.True(log.Contains("[GorvanCloudSave] Not signed in: cloud load skipped"));
    }

    [Fact]
    public void ASaveDuringALoadsOpenIsSkippedAndALoadDuringASaveGoesOn()
    {
        SignIn();
        copy.LoadFromCloud();
        copy.SaveToCloud(new StatProfile(), TimeSpan.Zero);
        // Checked before `Answer`, since the refusal comes from the save call itself and not from
        // a later reply.
        Assert.True(log.Contains("[GorvanCloudSave] Skipping cloud save because already loading", LogLevel.Error));
        Answer();
        // `mSaving` has three states: true while a save runs, as another test checks, and null
        // once the copy is idle.
        Assert.Null(copy.mSaving);
        Assert.Empty(cloud.commits);

        copy.SaveToCloud(new StatProfile(), TimeSpan.Zero);
        copy.LoadFromCloud();
        Assert.True(log.Contains("[GorvanCloudSave] A cloud save is already under way", LogLevel.Error));
        Answer();
        Assert.Single(cloud.commits);
        // One event comes from the load at the start and one from the load issued during the save.
        // The overlap is logged as an error, yet that load still completes.
        Assert.Equal(2, loaded.Count);
    }

    [Fact]
    public void AFirstLoadFindsNothingAFailedOpenOrReadRaisesNoEvent()
    {
        SignIn();
        copy.LoadFromCloud();
        Answer();
        Assert.Equal(new object?[] { null }, loaded);   // no saved game yet: empty data, no profile

        cloud.openStatus = SavedGameRequestStatus.TimeoutError;
        copy.LoadFromCloud();
        Answer();
        Assert.True(log.Contains("[GorvanCloudSave] Error opening game: TimeoutError", LogLevel.Warning));
        cloud.openStatus = SavedGameRequestStatus.Success;
        cloud.readStatus = SavedGameRequestStatus.InternalError;
        copy.LoadFromCloud();
        Answer();
        Assert.True(log.Contains("[GorvanCloudSave] Error reading game: InternalError", LogLevel.Warning));
        // Still only the null from the first load: a failed open or read adds no entry, unlike an
        // answered load that finds no data.
        Assert.Single(loaded);
        Assert.Null(copy.mSaving);
    }

    [Fact]
    public void ASaveCarriesPlayTimeAndDescriptionAndLoadsBackTheSameRecordWithItsMaxima()
    {
        SignIn();
        var profile = new StatProfile { coins = 77, totalPlayTime = 4321, wingsuitLevel_Max = 9, achLifeAquaticProgress = -5 };
        // The play time is held in seconds, so 4321 must come back as `playedTime.TotalSeconds`
        // 4321 in the committed update.
        copy.SaveToCloud(profile, TimeSpan.FromSeconds(profile.totalPlayTime));
        Assert.True(copy.mSaving);
        Answer();
        var update = Assert.Single(cloud.commits);
        Assert.Equal(4321, update.playedTime.TotalSeconds);
        Assert.StartsWith("Saved Game at ", update.description);
        // What follows the 14-character prefix must parse as a date; the exact time is left open
        // because it depends on the clock.
        Assert.True(DateTime.TryParse(update.description["Saved Game at ".Length..], out _));
        Assert.Null(update.coverImage);
        Assert.True(log.Contains("[GorvanCloudSave] No image avail"));
        Assert.True(log.Contains("[GorvanCloudSave] Saved game written: Saved Game at "));

        copy.LoadFromCloud();
        Answer();
        // `Assert.Single` also shows that the save raised no load event.
        var back = Assert.IsType<StatProfile>(Assert.Single(loaded));
        // Comparing through the field list makes a field added to it part of the round trip
        // without changing this test.
        foreach (var field in StatProfileField.All) Assert.Equal(field.Get(profile), field.Get(back));
    }

    [Fact]
    public void FailedOpenOrCommitOfASaveIsAWarningAndLeavesTheCopyIdle()
    {
        SignIn();
        cloud.openStatus = SavedGameRequestStatus.AuthenticationError;
        copy.SaveToCloud(new StatProfile(), TimeSpan.Zero);
        Answer();
        Assert.True(log.Contains("[GorvanCloudSave] Error opening game: AuthenticationError", LogLevel.Warning));
        // The open must succeed now, or the save would stop there again and never reach the
        // failing commit. That it gets this far also shows the first failure does not block later
        // saves.
        cloud.openStatus = SavedGameRequestStatus.Success;
        cloud.commitStatus = SavedGameRequestStatus.InternalError;
        copy.SaveToCloud(new StatProfile(), TimeSpan.Zero);
        Answer();
        Assert.True(log.Contains("[GorvanCloudSave] Error saving game: InternalError", LogLevel.Warning));
        Assert.Null(copy.mSaving);
    }

    [Fact]
    public void ADeleteOpensThenDeletesTheSavedGameOfThePlayer()
    {
        SignIn();
        // Stores a game under "me" first, so that the empty `games` at the end proves a removal.
        copy.SaveToCloud(new StatProfile(), TimeSpan.Zero);
        Answer();
        copy.DeleteGameData();
        Answer();
        Assert.Equal(new[] { "me" }, cloud.deleted);
        Assert.Empty(cloud.games);
    }

    // The landed blob layout with any class name, member list and member type, for malformed cases.
    static byte[] Blob(string className, IReadOnlyList<string> names, byte primitive = 8, int? claimedCount = null)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before the bytes are taken;
        // `leaveOpen` keeps the buffer open for its own `using`.
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            // These are 1 + 4 × 4 = 17 bytes, the same ones that the truncation test pins at the
            // start of a real blob, followed there by the 12 written next.
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            w.Write((byte)12); w.Write(2); w.Write(GorvanCloudSave.LibraryName);
            // `claimedCount` lets the stated number disagree with the names that follow, such as
            // 4096 claimed with only the real names present.
            w.Write((byte)5); w.Write(1); w.Write(className); w.Write(claimedCount ?? names.Count);
            // Names, marker bytes, type bytes and values are parallel runs with one entry per
            // name, so a shortened or altered list still gives a blob that is consistent in
            // itself.
            foreach (var n in names) w.Write(n);
            foreach (var _ in names) w.Write((byte)0);
            foreach (var _ in names) w.Write(primitive);
            w.Write(2);
            foreach (var _ in names)
            {
                // The value width follows the type byte: four bytes for 8, eight bytes otherwise.
                // The 64-bit case is thus well formed and can be refused only for its member type.
                if (primitive == 8) w.Write(1);
                else w.Write(1L);
            }
            w.Write((byte)11);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Returns a new list on each call, so the cases that overwrite an entry leave the shared
    /// `names` intact.
    /// </summary>
    static List<string> Names() => StatProfileField.All.Select(f => f.name).ToList();

    public static IEnumerable<object[]> BadBlobs()
    {
        var names = Names();
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "garbage", new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 } };
        yield return new object[] { "1 MB", new byte[1 << 20] };
        yield return new object[] { "count 4096", Blob(nameof(StatProfile), names, claimedCount: 4096) };
        var twice = Names();
        // The count stays right while one member appears twice and another is missing, so a check
        // of the count alone would let it through.
        twice[5] = twice[4];
        yield return new object[] { "a duplicate name", Blob(nameof(StatProfile), twice) };
        yield return new object[] { "another class", Blob("System.Collections.Hashtable", names) };
        yield return new object[] { "a missing member", Blob(nameof(StatProfile), names.Skip(1).ToList()) };
        var unknown = Names();
        unknown[0] = "somethingElse";
        yield return new object[] { "an unknown member", Blob(nameof(StatProfile), unknown) };
        yield return new object[] { "64-bit members", Blob(nameof(StatProfile), names, primitive: 9) };
    }

    [Theory]
    [MemberData(nameof(BadBlobs))]
    public void ABlobThatIsNotExactlyAProfileLoadsAsNothingAndIsLogged(string what, byte[] blob)
    {
        // `what` labels the case in the test report; it has no part in the load.
        Assert.NotEmpty(what);
        SignIn();
        cloud.games["me"] = (blob, new SavedGameUpdate());
        copy.LoadFromCloud();
        Answer();
        // Bad data still raises the event, with null, so listeners waiting for an answer get one.
        Assert.Equal(new object?[] { null }, loaded);
        Assert.True(log.Contains("[GorvanCloudSave] The saved game holds no profile"));
    }

    [Fact]
    public void EveryTruncationOfAGoodBlobIsRefusedWithoutThrowingOutOfTheLoad()
    {
        var blob = GorvanCloudSave.Serialize(new StatProfile { coins = 5 });
        // The opening bytes are spelled out so that a layout change fails here even if `Serialize`
        // and `Deserialize` change together and still agree.
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12 }, blob[..18]);
        Assert.Equal(5, GorvanCloudSave.Deserialize(blob).coins);
        SignIn();
        // Runs over each proper prefix, from empty to one byte short. That makes `blob.Length`
        // loads, and the count below fails if one of them raises no event.
        for (int n = 0; n < blob.Length; n++)
        {
            cloud.games["me"] = (blob[..n], new SavedGameUpdate());
            copy.LoadFromCloud();
            Answer();
        }
        Assert.Equal(blob.Length, loaded.Count);
        Assert.All(loaded, Assert.Null);
    }

    [Theory]
    [InlineData(100, 100, false)]
    [InlineData(100, 101, true)]
    public void ACloudCopyReplacesTheLocalProfileOnlyWithMorePlayTime(int local, int cloudTime, bool adopted)
    {
        SignIn();
        save.profilesHaveBeenLoaded = true;
        stats.statsProfile = new StatProfile { totalPlayTime = cloudTime, coins = 500 };
        save.SaveProfileToCloud(stats.statsProfile);
        Answer();
        // A new object is assigned so that the local profile differs from the saved one. With 100
        // local seconds, a cloud copy of 101 brings 500 coins, while one of 100 leaves the local
        // 5.
        stats.statsProfile = new StatProfile { totalPlayTime = local, coins = 5 };

        save.LoadProfileFromCloud();
        Answer();

        Assert.Equal(adopted ? 500 : 5, stats.statsProfile.coins);
    }

    [Fact]
    public void RepeatedCloudLoadsHearEachAnswerOnce()
    {
        var tutorials = new GameObject("Tutorials").AddComponent<SaveManagerTests.JournalTutorials>();
        SignIn();
        save.LoadProfileFromCloud();
        Answer();
        save.LoadProfileFromCloud();
        Answer();
        // One setup per load gives 2. A handler subscribed again by the second load would hear
        // that answer twice and give 3.
        Assert.Equal(2, tutorials.setupCalls);
        Assert.True(save.profilesHaveBeenLoaded);
    }
}
