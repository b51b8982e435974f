using Sandrift.Engine.Assets;

namespace Sandrift.Engine.Animation;

/// <summary>
/// The animation asset of one rig: its parameters, its layers of states and transitions (the
/// first named "Base Layer"), and the clips the states play, kept together in one file. Like
/// every data asset it is one shared instance per file; animators keep their playback to themselves.
/// </summary>
public sealed class AnimationGraph : DataAsset
{
    public AnimationParameter[] parameters = Array.Empty<AnimationParameter>();
    public AnimationLayer[] layers = Array.Empty<AnimationLayer>();
    public AnimationClip[] clips = Array.Empty<AnimationClip>();

    // Checked once, by the first animator that binds it.
    internal bool validated;

    /// <summary>The clip of that name, or none.</summary>
    public AnimationClip? FindClip(string clipName)
    {
        if (string.IsNullOrEmpty(clipName) || clips == null) return null;
        for (int i = 0; i < clips.Length; i++)
            if (clips[i] != null && clips[i].name == clipName) return clips[i];
        return null;
    }

    /// <summary>
    /// Logs every reference that does not resolve (unknown clips, states and parameters) and every
    /// transition that could never wait for anything, naming <paramref name="source"/> (the file).
    /// Answers whether the graph was free of problems.
    /// </summary>
    public bool Validate(string source)
    {
        bool ok = true;
        void Problem(string message)
        {
            ok = false;
            Log.Warning($"[Animator] {source}: {message}");
        }

        if (layers == null || layers.Length == 0) Problem("no layers");
        else if (layers[0]?.name != AnimationLayer.BaseLayerName) Problem($"the first layer is \"{layers[0]?.name}\", expected \"{AnimationLayer.BaseLayerName}\"");

        for (int l = 0; layers != null && l < layers.Length; l++)
        {
            var layer = layers[l];
            if (layer == null) { Problem($"layers[{l}] is empty"); continue; }
            if (layer.states == null || layer.states.Length == 0) Problem($"layers[{l}] \"{layer.name}\" has no states");
            for (int s = 0; layer.states != null && s < layer.states.Length; s++)
            {
                var st = layer.states[s];
                if (st == null) { Problem($"layers[{l}].states[{s}] is empty"); continue; }
                if (!string.IsNullOrEmpty(st.clip) && FindClip(st.clip) == null)
                    Problem($"layers[{l}].states[{s}].clip: no clip named \"{st.clip}\"");
            }
            if (!string.IsNullOrEmpty(layer.defaultState) && !HasState(layer, layer.defaultState))
                Problem($"layers[{l}].defaultState: no state named \"{layer.defaultState}\"");
            for (int t = 0; layer.transitions != null && t < layer.transitions.Length; t++)
            {
                var tr = layer.transitions[t];
                if (tr == null) { Problem($"layers[{l}].transitions[{t}] is empty"); continue; }
                string at = $"layers[{l}].transitions[{t}]";
                if (!tr.IsFromAnyState && !HasState(layer, tr.from)) Problem($"{at}.from: no state named \"{tr.from}\"");
                if (!HasState(layer, tr.to)) Problem($"{at}.to: no state named \"{tr.to}\"");
                if ((tr.conditions == null || tr.conditions.Length == 0) && !tr.hasExitTime)
                    Problem($"{at}: no conditions and no exit time; it waits for an exit time of {tr.exitTime}");
                for (int c = 0; tr.conditions != null && c < tr.conditions.Length; c++)
                    if (tr.conditions[c] == null || FindParameter(tr.conditions[c].parameter) < 0)
                        Problem($"{at}.conditions[{c}].parameter: no parameter named \"{tr.conditions[c]?.parameter}\"");
            }
        }
        return ok;
    }

    internal int FindParameter(string parameterName)
    {
        for (int i = 0; parameters != null && i < parameters.Length; i++)
            if (parameters[i]?.name == parameterName) return i;
        return -1;
    }

    static bool HasState(AnimationLayer layer, string stateName)
    {
        for (int i = 0; layer.states != null && i < layer.states.Length; i++)
            if (layer.states[i]?.name == stateName) return true;
        return false;
    }
}
