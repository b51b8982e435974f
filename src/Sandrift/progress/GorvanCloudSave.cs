using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;
using Sandrift.Platforms;

namespace Sandrift.Progress;

/// <summary>
/// The cloud copy of the profile: the whole record as one binary blob in the game service's saved
/// games, filed under the signed-in player's id. Whether a loaded copy replaces the local profile
/// is the save manager's decision; this only hands over what it read.
/// </summary>
public sealed class GorvanCloudSave
{
    /// <summary>Created only to be logged: a save that had no data to write.</summary>
    public class BadSaveGameException : Exception
    {
        public BadSaveGameException() { }
        public BadSaveGameException(string message) : base(message) { }
        public BadSaveGameException(string message, Exception inner) : base(message, inner) { }
        [Obsolete("Exceptions are not serialised here; kept for the usual set of constructors.")]
        protected BadSaveGameException(SerializationInfo info, StreamingContext context) : base(info, context) { }
    }

    const string Tag = "[GorvanCloudSave]";
    /// <summary>Name of the game's code module written into the blob.</summary>
    public const string LibraryName = "Sandrift, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    /// <summary>Largest blob read back; a profile takes about 3 KB.</summary>
    public const int MaxBlobBytes = 64 * 1024;

    /// <summary>Raised when a read finishes with the loaded profile, or none when the data was not a profile.</summary>
    public event Action<object?>? SavedObjectLoadedFromCloud;

    static GorvanCloudSave? _instance;

    /// <summary>None: idle; true: a save is opening the saved game; false: a load is.</summary>
    public bool? mSaving;
    /// <summary>Cover image for the saved game; nothing sets it.</summary>
    public Texture2D? mScreenImage;
    /// <summary>The blob of the pending save.</summary>
    public byte[]? mData;
    /// <summary>Played time of the pending save.</summary>
    public TimeSpan mPlayTime;

    /// <summary>The one instance.</summary>
    public static GorvanCloudSave Instance => _instance ??= new GorvanCloudSave();

    static StatProfileField[] fields => StatProfileField.All;

    /// <summary>Serialises the profile and saves it with its play time.</summary>
    public void SaveToCloud(StatProfile saveObject, TimeSpan playTime)
    {
        var service = PlatformServices.GameService;
        if (!service.IsSignedIn)
        {
            Log.Info($"{Tag} Not signed in: cloud save skipped");
            return;
        }
        if (mSaving.HasValue) Log.Error($"{Tag} A cloud {(mSaving.Value ? "save" : "load")} is already under way");
        if (mSaving == false)
        {
            Log.Error($"{Tag} Skipping cloud save because already loading");
            return;
        }
        mSaving = true;
        mPlayTime = playTime;
        mData = Serialize(saveObject);
        string player = service.PlayerId;
        Log.Info($"{Tag} Saving for {player}: {mData.Length} bytes");
        PlatformServices.CloudSave.Open(player, SavedGameOpenedForSave);
    }

    void SavedGameOpenedForSave(SavedGameRequestStatus status, SavedGame? game)
    {
        Log.Info($"{Tag} Opened for saving: {status}, {game?.ToString() ?? "no game"}");
        try
        {
            if (status != SavedGameRequestStatus.Success || game == null)
            {
                Log.Warning($"{Tag} Error opening game: {status}");
                return;
            }
            if (mScreenImage == null) Log.Info($"{Tag} No image avail");
            var update = new SavedGameUpdate
            {
                playedTime = mPlayTime,
                description = "Saved Game at " + DateTime.Now.ToString("G"),
                coverImage = mScreenImage ? mScreenImage!.EncodeToPNG() : null,
            };
            if (mData == null)
                Log.Error($"{Tag} {new BadSaveGameException(string.Format("Saving game to cloud with no data (mData=null, mPlayTime={0})", mPlayTime))}");
            else if (mData.Length == 0)
                Log.Error($"{Tag} {new BadSaveGameException(string.Format("Saving game to cloud with no data (mData.Length=0, mPlayTime={0})", mPlayTime))}");
            PlatformServices.CloudSave.CommitUpdate(game, update, mData ?? Array.Empty<byte>(), SavedGameWritten);
        }
        catch (Exception e)
        {
            Log.Error($"{Tag} Saving failed: {e}");
        }
        finally
        {
            mSaving = null;
        }
    }

    void SavedGameWritten(SavedGameRequestStatus status, SavedGame? game)
    {
        if (status == SavedGameRequestStatus.Success) Log.Info($"{Tag} Saved game written: {game?.description}");
        else Log.Warning($"{Tag} Error saving game: {status}");
    }

    /// <summary>Opens and reads the saved game; raises <see cref="SavedObjectLoadedFromCloud"/> when the data could be read.</summary>
    public void LoadFromCloud()
    {
        var service = PlatformServices.GameService;
        if (!service.IsSignedIn)
        {
            Log.Info($"{Tag} Not signed in: cloud load skipped");
            return;
        }
        if (mSaving.HasValue) Log.Error($"{Tag} A cloud {(mSaving.Value ? "save" : "load")} is already under way");
        mSaving = false;
        string player = service.PlayerId;
        Log.Info($"{Tag} Loading for {player}");
        PlatformServices.CloudSave.Open(player, SavedGameOpenedForLoad);
    }

    void SavedGameOpenedForLoad(SavedGameRequestStatus status, SavedGame? game)
    {
        Log.Info($"{Tag} Opened for loading: {status}, {game?.ToString() ?? "no game"}");
        try
        {
            if (status == SavedGameRequestStatus.Success && game != null) PlatformServices.CloudSave.ReadBinaryData(game, SavedGameRead);
            else Log.Warning($"{Tag} Error opening game: {status}");
        }
        finally
        {
            mSaving = null;
        }
    }

    void SavedGameRead(SavedGameRequestStatus status, byte[]? data)
    {
        if (status != SavedGameRequestStatus.Success)
        {
            Log.Warning($"{Tag} Error reading game: {status}");
            return;
        }
        Log.Info($"{Tag} Read the saved game: {(data == null ? "null" : data.Length + " bytes")}");
        StatProfile? profile = null;
        try
        {
            profile = Deserialize(data);
        }
        catch (Exception e)
        {
            // Every failure of outside data lands here: no data, another format, another layout, a damaged blob.
            Log.Info($"{Tag} The saved game holds no profile: {e.GetType().Name}: {e.Message}");
        }
        SavedObjectLoadedFromCloud?.Invoke(profile);
    }

    /// <summary>Deletes the saved game (nothing while signed out).</summary>
    public void DeleteGameData()
    {
        var service = PlatformServices.GameService;
        if (!service.IsSignedIn) return;
        PlatformServices.CloudSave.Open(service.PlayerId, (status, game) =>
        {
            if (status == SavedGameRequestStatus.Success && game != null) PlatformServices.CloudSave.Delete(game);
            else Log.Error($"{Tag} Error opening game: {status}");
        });
    }

    /// <summary>Does nothing: the saved game goes without a cover image.</summary>
    public void CaptureScreenshot() { }

    /// <summary>
    /// The profile as one object of the .NET binary serialisation format (MS-NRBF): header, library,
    /// the class with its 129 integer members in field order, their values, end.
    /// </summary>
    public static byte[] Serialize(StatProfile profile)
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);   // header: root 1, header -1, version 1.0
            w.Write((byte)12); w.Write(2); w.Write(LibraryName);                  // binary library 2
            w.Write((byte)5); w.Write(1); w.Write(nameof(StatProfile)); w.Write(fields.Length);
            for (int i = 0; i < fields.Length; i++) w.Write(fields[i].name);
            for (int i = 0; i < fields.Length; i++) w.Write((byte)0);            // primitive
            for (int i = 0; i < fields.Length; i++) w.Write((byte)8);            // Int32
            w.Write(2);                                                           // library id
            for (int i = 0; i < fields.Length; i++) w.Write(fields[i].Get(profile));
            w.Write((byte)11);                                                    // message end
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a blob back through the format's safe decoder (it builds records, never objects).
    /// Only a root class "StatProfile" holding exactly the profile's members, once each and all
    /// 32-bit integers, is a profile; anything else throws.
    /// </summary>
    public static StatProfile Deserialize(byte[]? data)
    {
        if (data == null || data.Length == 0) throw new InvalidDataException("no data");
        if (data.Length > MaxBlobBytes) throw new InvalidDataException($"{data.Length} bytes, over the {MaxBlobBytes}-byte limit");
        using var stream = new MemoryStream(data, writable: false);
        var root = NrbfDecoder.Decode(stream);
        if (root is not ClassRecord record || root.RecordType != SerializationRecordType.ClassWithMembersAndTypes)
            throw new InvalidDataException($"the root is a {root.RecordType}, not a class");
        if (record.TypeName.FullName != nameof(StatProfile)) throw new InvalidDataException($"the class is {record.TypeName.FullName}, not {nameof(StatProfile)}");
        var all = fields;
        var seen = new bool[all.Length];
        int count = 0;
        foreach (var name in record.MemberNames)
        {
            var field = StatProfileField.FindField(name) ?? throw new InvalidDataException($"unknown member {name}");
            int index = field.index;
            if (seen[index]) throw new InvalidDataException($"member {name} twice");
            seen[index] = true;
            count++;
        }
        if (count != all.Length) throw new InvalidDataException($"{count} members, not {all.Length}");
        var profile = new StatProfile();
        for (int i = 0; i < all.Length; i++)
        {
            if (record.GetRawValue(all[i].name) is not int value) throw new InvalidDataException($"member {all[i].name} is not a 32-bit integer");
            all[i].Set(profile, value);
        }
        return profile;
    }

    /// <summary>Forgets the instance (tests).</summary>
    internal static void ResetInstance() => _instance = null;

    // Pending answers go with a cleared world, so a half-done save or load must go too.
#pragma warning disable CA2255
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void ForgetWithTheWorld() => Sandrift.Engine.Engine.WorldReset += ResetInstance;
#pragma warning restore CA2255
}
