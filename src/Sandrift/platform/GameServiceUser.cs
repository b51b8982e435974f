using System.Buffers.Binary;
using Sandrift.Engine;
using Sandrift.Engine.Rendering;

namespace Sandrift.Platforms;

/// <summary>
/// A user profile of the game service: name, id and picture. The service hands the picture over
/// as an encoded image, which may still be on its way (<see cref="isImageLoading"/>); it is turned
/// into a texture on first use, refused above <see cref="MaxPictureSize"/> pixels a side.
/// </summary>
public sealed class GameServiceUser
{
    /// <summary>Largest picture side accepted, in pixels.</summary>
    public const int MaxPictureSize = 512;

    public string id = "";
    public string userName = "";
    /// <summary>The picture as the service sent it (PNG), or none.</summary>
    public byte[]? imageData;
    /// <summary>The picture is still downloading.</summary>
    public bool isImageLoading;

    /// <summary>Longest name shown, in characters.</summary>
    public const int MaxNameLength = 32;

    /// <summary>
    /// The name as the game shows it: control characters dropped, cut to 32 characters, and every
    /// "[" followed by a zero-width space, so that no name can open a colour or link tag in a label.
    /// </summary>
    public string displayName => SafeName(userName);

    /// <summary>A service-given name made safe to show (see <see cref="displayName"/>).</summary>
    public static string SafeName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new System.Text.StringBuilder(name.Length + 4);
        int kept = 0;
        for (int i = 0; i < name.Length && kept < MaxNameLength; i++)
        {
            char c = name[i];
            if (char.IsControl(c)) continue;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { sb.Append(c).Append(name[++i]); kept++; }
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            sb.Append(c);
            if (c == '[') sb.Append('\u200B');
            kept++;
        }
        return sb.ToString();
    }

    Texture2D? decoded;
    byte[]? decodedFrom;

    /// <summary>The picture as a texture; none while there is no picture or when it cannot be read.</summary>
    public Texture2D? image
    {
        get
        {
            var data = imageData;
            if (data == null) return null;
            if (!ReferenceEquals(data, decodedFrom))
            {
                decodedFrom = data;
                decoded = DecodePicture(data, id);
            }
            return decoded;
        }
    }

    /// <summary>Decodes a user picture; oversized or unreadable ones are logged and read as none.</summary>
    public static Texture2D? DecodePicture(byte[] data, string owner)
    {
        // The size sits in the header chunks; checking every one before decoding keeps a huge picture
        // from being inflated at all.
        if (!SizeWithinCap(data, out uint w, out uint h))
        {
            Log.Warning($"[GameServiceUser] Picture of {owner} is {w}x{h}, over {MaxPictureSize}x{MaxPictureSize}; shown without it");
            return null;
        }
        var texture = Texture2D.FromPng(data, "Avatar " + owner, out string error);
        if (texture == null) Log.Warning($"[GameServiceUser] Picture of {owner} cannot be read ({error}); shown without it");
        return texture;
    }

    static bool SizeWithinCap(byte[] data, out uint width, out uint height)
    {
        width = height = 0;
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos));
            if (data[pos + 4] == 'I' && data[pos + 5] == 'H' && data[pos + 6] == 'D' && data[pos + 7] == 'R' && pos + 16 <= data.Length)
            {
                width = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8));
                height = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 12));
                if (width > MaxPictureSize || height > MaxPictureSize) return false;
            }
            if (length > int.MaxValue - 12 - pos) break;   // runs past the end: the decoder refuses it
            pos += (int)length + 12;
        }
        return true;
    }
}
