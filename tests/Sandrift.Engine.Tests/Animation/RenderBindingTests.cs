/*
 * Checks the animation bindings for renderers: sprite tint, material values and sprite switching.
 * Sprites are found by key through the static RenderBindings.SpriteLookup, which each test
 * replaces with its own function and puts back in a finally block, so that a failed assertion does
 * not leak it into other tests. The renderers are added after the rig is built, so each test lets
 * the animator or player bind once they exist.
 */
using System.Numerics;
using Sandrift.Engine.Animation;
using Sandrift.Engine.Curves;
using Sandrift.Engine.Rendering;
using Sandrift.Engine.Tests.Core;

namespace Sandrift.Engine.Tests.Animation;

public class RenderBindingTests : EngineFixture
{
    [Fact]
    public void Clips_tint_sprites_set_material_floats_and_switch_sprites()
    {
        var crouch = Sprite.Create(new Texture2D(4, 4) { name = "crouch" }, new Vector4(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var stretch = Sprite.Create(new Texture2D(4, 4) { name = "stretch" }, new Vector4(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        var lookup = RenderBindings.SpriteLookup;
        // Only two keys are known; anything else, such as "gone" in the track below, gives null.
        RenderBindings.SpriteLookup = key => key == "crouch" ? crouch : key == "stretch" ? stretch : null;
        try
        {
            var graph = RigFixture.Graph();
            graph.clips[1].curves = new[]
            {
                new ClipCurve { path = "Body", property = "color.a", curve = Curve.Linear(0f, 1f, 0.5f, 0f) },
                new ClipCurve { path = "Glow", property = "material._Alpha", curve = Curve.Linear(0f, 0f, 0.5f, 2f) },
                new ClipCurve { path = "Glow", property = "material._GlowColor.g", curve = Curve.Constant(0f, 0.5f, 0.25f) },
            };
            graph.clips[1].references = new[]
            {
                new ClipReferenceTrack
                {
                    path = "Body", property = "sprite",
                    keys = new[] { new ClipReferenceKey(0f, "crouch"), new ClipReferenceKey(0.2f, "stretch"), new ClipReferenceKey(0.4f, "gone") },
                },
            };
            var (animator, _, body) = RigFixture.Build(graph);
            var sprite = body.gameObject.AddComponent<SpriteRenderer>();
            var glowObject = new GameObject("Glow");
            glowObject.transform.SetParent(animator.transform, false);
            var glow = glowObject.AddComponent<MeshRenderer>();
            glow.sharedMaterial = new Material(Shader.Find("Sandrift/VertexColor"));
            // Kept for comparison, because writing the animated values must not touch the material
            // that other renderers may share.
            var shared = glow.sharedMaterial;
            // The sprite renderer and the Glow object did not exist when the rig was built, so
            // their paths and properties are resolved here.
            animator.Rebind();

            animator.Play("Jump", 0, 0f);
            // A step of zero length already applies the key at 0 s.
            animator.Update(0f);
            Assert.Same(crouch, sprite.sprite);
            // At 0.25 of 0.5 s the alpha has fallen from 1 to 0.5 and _Alpha has risen from 0 to
            // 1. The sprite key at 0.2 s has been passed.
            animator.Update(0.25f);
            Assert.Equal(0.5f, sprite.color.a, 4);
            Assert.Equal(1f, glow.sharedMaterial!.GetFloat("_Alpha"), 4);
            Assert.Equal(0.25f, glow.sharedMaterial.GetColor("_GlowColor").g, 4);
            Assert.NotSame(shared, glow.sharedMaterial); // the renderer's own copy, not the shared material
            Assert.Same(stretch, sprite.sprite);
            // This reaches 0.45 s, beyond the key at 0.4 s whose sprite cannot be found.
            animator.Update(0.2f);
            Assert.Same(stretch, sprite.sprite); // an unknown sprite keeps the last one, with a warning
            Assert.True(log.Contains("\"gone\"", LogLevel.Warning));
        }
        finally
        {
            RenderBindings.SpriteLookup = lookup;
        }
    }

    [Fact]
    public void Binding_looks_up_every_sprite_a_clip_switches_to_so_play_loads_none()
    {
        // Listed in sorted order, because the requested keys are sorted before they are compared
        // with this array.
        var frames = new[] { "fly#0", "fly#1", "fly#2" };
        var made = frames.ToDictionary(f => f, f => Sprite.Create(new Texture2D(4, 4) { name = f }, new Vector4(0, 0, 4, 4), new Vector2(0.5f, 0.5f)));
        var asked = new List<string>();
        var lookup = RenderBindings.SpriteLookup;
        // Records each request, so the test can tell when a sprite was asked for and not just
        // whether it was shown.
        RenderBindings.SpriteLookup = key => { asked.Add(key); return made.GetValueOrDefault(key); };
        try
        {
            var graph = RigFixture.Graph();
            graph.clips[1].references = new[]
            {
                new ClipReferenceTrack
                {
                    path = "Body", property = "sprite",
                    keys = new[] { new ClipReferenceKey(0f, frames[0]), new ClipReferenceKey(0.1f, frames[1]), new ClipReferenceKey(0.2f, frames[2]) },
                },
            };
            var (animator, _, body) = RigFixture.Build(graph);
            var sprite = body.gameObject.AddComponent<SpriteRenderer>();
            animator.Rebind();

            // Every frame of the clip is known once the animator is bound, before any of them shows
            // (a sheet loaded on a creature's first flight cost a whole texture decode mid-ride).
            Assert.Equal(frames, asked.Distinct().OrderBy(k => k));
            // Binding only looks the sprites up; none is assigned until the clip plays.
            Assert.Null(sprite.sprite);
            animator.Play("Jump", 0, 0f);
            // 0.25 s is past the last key at 0.2 s, so the third frame shows.
            animator.Update(0.25f);
            Assert.Same(made[frames[2]], sprite.sprite);
        }
        finally
        {
            RenderBindings.SpriteLookup = lookup;
        }
    }

    [Fact]
    public void A_clip_player_looks_up_its_sprites_when_it_binds()
    {
        var asked = new List<string>();
        var lookup = RenderBindings.SpriteLookup;
        // Returning null is enough here, since only the requests are checked.
        RenderBindings.SpriteLookup = key => { asked.Add(key); return null; };
        try
        {
            var (animator, _, body) = RigFixture.Build();
            // Must be in place before Sample, where the player binds its clip.
            body.gameObject.AddComponent<SpriteRenderer>();
            var player = animator.gameObject.AddComponent<ClipPlayer>();
            player.clip = new AnimationClip
            {
                name = "Flap", length = 1f,
                references = new[] { new ClipReferenceTrack { path = "Body", property = "sprite", keys = new[] { new ClipReferenceKey(0f, "a"), new ClipReferenceKey(0.5f, "b") } } },
            };
            // At time 0 only "a" is due; "b" comes at 0.5 s, so a request for it can only stem
            // from binding.
            player.Sample(0f);
            Assert.Contains("b", asked); // the second frame, not shown yet
        }
        finally
        {
            RenderBindings.SpriteLookup = lookup;
        }
    }
}
