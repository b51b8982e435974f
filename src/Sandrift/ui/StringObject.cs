using System.Text;
using Sandrift.Engine;
using Sandrift.Engine.Assets;

namespace Sandrift.UI;

/// <summary>A text held in data: literal or a table key, with optional prefix, suffix, colour and link markup.</summary>
public class StringObject : DataAsset
{
    /// <summary>One text part and its markup.</summary>
    [Serializable]
    public class LocalisedAgnosticString
    {
        /// <summary>The text, or its key when <see cref="isLocalised"/>.</summary>
        public string value = "";
        public bool isLocalised;
        public string prefix = "", suffix = "";
        public string url = "";
        public bool useColourTint;
        public Color colourTint = Color.White;

        /// <summary>Link and colour openings, prefix, text, suffix, then the closings, in the UI toolkit's inline markup.</summary>
        public string GetString()
        {
            bool link = !string.IsNullOrEmpty(url);
            return string.Format("{0}{1}{2}{3}{4}{5}{6}",
                link ? string.Format("[url={0}]", url) : "",
                useColourTint ? string.Format("[{0}]", Hex(colourTint)) : "",
                prefix ?? "",
                isLocalised ? LocalisationManager.Localise(value) : value ?? "",
                suffix ?? "",
                useColourTint ? "[-]" : "",
                link ? "[/url]" : "");
        }

        /// <summary>The raw text of a literal part; empty for a localised one.</summary>
        public string GetUnlocalisedCharacters() => isLocalised ? "" : value ?? "";

        static string Hex(Color c)
        {
            static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
            return $"{B(c.r):X2}{B(c.g):X2}{B(c.b):X2}{B(c.a):X2}";
        }
    }

    public LocalisedAgnosticString value = new();

    public virtual string GetString() => value?.GetString() ?? "";

    public virtual string GetUnlocalisedCharacters() => value?.GetUnlocalisedCharacters() ?? "";
}

/// <summary>Several text parts, each followed by the separator (the last one too).</summary>
public class CompoundStringObject : StringObject
{
    public LocalisedAgnosticString[] stringArray = Array.Empty<LocalisedAgnosticString>();
    public string seperator = "\n";

    public override string GetString()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < stringArray.Length; i++)
            if (stringArray[i] != null) sb.Append(stringArray[i].GetString()).Append(seperator);
        return sb.ToString();
    }

    public override string GetUnlocalisedCharacters()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < stringArray.Length; i++)
            if (stringArray[i] != null) sb.Append(stringArray[i].GetUnlocalisedCharacters()).Append(seperator);
        return sb.ToString();
    }
}
