using System.Text;
using Sandrift.Engine;
using Sandrift.Platforms;

namespace Sandrift.Progress;

/// <summary>
/// The cloud copy of the profile: the whole record as one binary blob in the game service's saved
/// games, filed under the signed-in player's id. Whether a loaded copy replaces the local profile
/// is the save manager's decision; this only hands over what it read.
/// </summary>
public sealed class GorvanCloudSave
{
    const string Tag = "[GorvanCloudSave]";
    /// <summary>Name of the game's code module written into the blob.</summary>
    public const string LibraryName = "Sandrift, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    static GorvanCloudSave? _instance;

    /// <summary>The one instance.</summary>
    public static GorvanCloudSave Instance => _instance ??= new GorvanCloudSave();

    /// <summary>Raised when a read finishes with the loaded profile, or none when the data was not a profile.</summary>
    public event Action<object?>? SavedObjectLoadedFromCloud;

    // None: idle; true: a save is opening the saved game; false: a load is.
    bool? mSaving;

    static StatProfileField[] fields => StatProfileField.All;

    /// <summary>Serialises and saves the profile with its play time.</summary>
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
            Log.Error("Skipping cloud save because already loading");
            return;
        }
        mSaving = true;
        var data = Serialize(saveObject);
        Log.Info($"{Tag} Saving for {service.PlayerId}: {data.Length} bytes");
        try
        {
            PlatformServices.CloudSave.Save(service.PlayerId, data, playTime, ok =>
            {
                if (ok) Log.Info($"{Tag} Saved Game at {DateTime.Now:G} written");
                else Log.Warning("Error saving game: failed");
            });
        }
        catch (Exception e)
        {
            Log.Error($"{Tag} {e.Message}");
        }
        finally
        {
            mSaving = null;
        }
    }

    /// <summary>Reads the saved game and raises <see cref="SavedObjectLoadedFromCloud"/> with what it holds.</summary>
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
        Log.Info($"{Tag} Loading for {service.PlayerId}");
        byte[]? data = null;
        try
        {
            PlatformServices.CloudSave.Load(service.PlayerId, d => data = d);
        }
        finally
        {
            mSaving = null;
        }
        Log.Info($"{Tag} Read {(data == null ? "null" : data.Length + " bytes")}");
        StatProfile? profile = null;
        try
        {
            profile = Deserialize(data);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or FormatException or ArgumentException or DecoderFallbackException)
        {
            Log.Info($"{Tag} No profile in the cloud copy: {e.Message}");
        }
        SavedObjectLoadedFromCloud?.Invoke(profile);
    }

    /// <summary>Deletes the saved game.</summary>
    public void DeleteGameData()
    {
        var service = PlatformServices.GameService;
        if (service.IsSignedIn) PlatformServices.CloudSave.Delete(service.PlayerId);
    }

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

    /// <summary>Reads a blob written by <see cref="Serialize"/>; anything else throws.</summary>
    public static StatProfile Deserialize(byte[]? data)
    {
        if (data == null || data.Length == 0) throw new InvalidDataException("no data");
        using var r = new BinaryReader(new MemoryStream(data), Encoding.UTF8);
        Expect(r.ReadByte() == 0 && r.ReadInt32() == 1 && r.ReadInt32() == -1 && r.ReadInt32() == 1 && r.ReadInt32() == 0, "not a serialisation header");
        Expect(r.ReadByte() == 12, "no library record");
        int library = r.ReadInt32();
        r.ReadString();
        Expect(r.ReadByte() == 5, "no class record");
        r.ReadInt32();
        Expect(r.ReadString() == nameof(StatProfile), "not a profile");
        int count = r.ReadInt32();
        Expect(count > 0 && count < 4096, "bad member count");
        var names = new string[count];
        for (int i = 0; i < count; i++) names[i] = r.ReadString();
        for (int i = 0; i < count; i++) Expect(r.ReadByte() == 0, "a member is not primitive");
        for (int i = 0; i < count; i++) Expect(r.ReadByte() == 8, "a member is not a 32-bit integer");
        Expect(r.ReadInt32() == library, "wrong library");
        var profile = new StatProfile();
        for (int i = 0; i < count; i++)
        {
            int value = r.ReadInt32();
            StatProfileField.FindField(names[i])?.Set(profile, value);
        }
        Expect(r.ReadByte() == 11, "no message end");
        return profile;
    }

    static void Expect(bool ok, string what)
    {
        if (!ok) throw new InvalidDataException(what);
    }

    /// <summary>Forgets the instance (tests).</summary>
    internal static void ResetInstance() => _instance = null;
}
