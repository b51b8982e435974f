using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;

namespace Sandrift.Course;

/// <summary>
/// The item-pattern slot of a keypoint: a preset, a random preset of a category (drawn anew at each
/// insertion), or its own patterns, inserted at the keypoint's end point plus an offset.
/// </summary>
[Serializable]
public sealed class ItemPatternEmbed
{
    public enum Type { Preset = 0, PresetCategory = 1, New = 2 }

    public Type type;
    public Vector3 offset;
    public ItemPatternPreset? patternPreset;
    public ItemPatternPresetCategory? patternPresetCategory;
    /// <summary>Own patterns, used for <see cref="Type.New"/> and whenever the named asset is missing.</summary>
    public ItemPattern[] patterns = Array.Empty<ItemPattern>();

    /// <summary>The patterns to insert now. An empty category warns and falls back to the own patterns.</summary>
    public ItemPattern[] GetActivePatterns()
    {
        if (type == Type.Preset && patternPreset != null) return patternPreset.patterns ?? Array.Empty<ItemPattern>();
        if (type == Type.PresetCategory && patternPresetCategory != null)
        {
            var presets = patternPresetCategory.presets;
            if (presets == null || presets.Length == 0)
            {
                Log.Warning($"[ItemPatternEmbed] Preset category '{patternPresetCategory.name}' has no presets; the slot's own patterns are used");
            }
            else
            {
                var preset = presets[Rng.Range(0, presets.Length)];
                if (preset != null) return preset.patterns ?? Array.Empty<ItemPattern>();
            }
        }
        return patterns ?? Array.Empty<ItemPattern>();
    }

    /// <summary>Inserts every active pattern at the anchor plus <see cref="offset"/>.</summary>
    public void Insert(Vector3 keypointPosition, bool spawnImmediate, Transform? spawnParent)
    {
        var origin = keypointPosition + offset;
        var active = GetActivePatterns();
        for (int i = 0; i < active.Length; i++)
            if (active[i] != null) active[i].Insert(origin, spawnImmediate, spawnParent);
    }
}
