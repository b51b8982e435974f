/*
 * Loads the rider template and the main scene to check that the rider's art is complete and shown
 * correctly. One test looks up the sprite names of the parts under each character type's rig in
 * the HD or UD atlas. The other plays the scene, switches character and forces a fall, then reads
 * the outcome from the character manager and the vertices of the shared sprite sheet. IsUnder ties
 * a part to its rig by name, and ShownQuads counts what the sheet holds as visible.
 */
using System.Numerics;
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Rendering;
using Sandrift.Rendering;
using Sandrift.Rider;
using Sandrift.Tests.Flow;

namespace Sandrift.Tests.Rider;

/// <summary>The six rigs of the main scene's rider, drawn from their part sheets on the rider's sheet.</summary>
public class RiderRigTests : FlowFixture
{
    [Theory]
    [InlineData("HD")]
    [InlineData("UD")]
    public void Every_rig_part_finds_its_sprite_in_both_texture_sets(string set)
    {
        var rider = AssetDatabase.Load<GameObject>("templates/rider/Rider")!;
        var parts = rider.GetComponentsInChildren<RiderPart>(true);
        // The floor of 300 keeps the loop below from passing on an empty or half-loaded template,
        // since a part that is absent is never looked up.
        Assert.True(parts.Length > 300, $"{parts.Length} parts");
        foreach (var type in Enum.GetValues<Character.Type>())
        {
            var atlas = Resources.Load<SpriteAtlas>($"AssetPackages/{set}/Textures/Character{type}{set}");
            Assert.NotNull(atlas);
            foreach (var p in parts)
                if (p.transform.Parent != null && IsUnder(p.transform, type.ToString()))
                    Assert.True(atlas!.GetEntry(p.partName) != null, $"{type} {set}: {p.partName}");
            Assert.NotNull(Texture2D.Load($"AssetPackages/{set}/Player/{type}/{type}Glow"));
            Assert.NotNull(Texture2D.Load($"AssetPackages/{set}/Player/{type}/{type}Scarf"));
        }
    }

    /// <summary>
    /// Climbs from the transform itself until Parent is null, so a transform that bears the rig's
    /// name itself also counts as under it.
    /// </summary>
    static bool IsUnder(Transform t, string rigName)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.gameObject.name == rigName) return true;
        return false;
    }

    [Fact]
    public void Only_the_chosen_rig_s_parts_show_and_the_pose_follows_the_rider()
    {
        SceneManager.LoadScene("main");
        host.RunSeconds(2f);
        var manager = CharacterManager.Instance!;
        var sheet = SpriteManager.Instance!.GetSheet(0)!;
        Assert.Equal(CharacterManager.BodyState.Sitting, manager.currentBodyState);
        Assert.Equal(sheet.activeBlocks.Count, ShownQuads(sheet));
        var teko = manager.characters[0];
        var seated = teko.transform.Find("Body/Sitting")!.gameObject;
        Assert.True(seated.ActiveInHierarchy);
        int tekoShown = ShownQuads(sheet);
        Assert.InRange(tekoShown, 6, 10); // board, two arms, legs, body, a head, the hat

        manager.currentCharacter = Character.Type.Darnic;
        host.RunSeconds(0.2f);
        Assert.False(teko.gameObject.ActiveSelf);
        Assert.False(seated.ActiveInHierarchy);
        // The same range as before the switch: had the first rig's parts stayed on the sheet too,
        // both together would make at least 12.
        Assert.InRange(ShownQuads(sheet), 6, 10);
        var material = manager.playerMaterial!;
        string set = GraphicsManager.currentResolutionMode == GraphicsManager.ResolutionMode.UD ? "UD" : "HD";
        Assert.Same(Resources.Load<SpriteAtlas>($"AssetPackages/{set}/Textures/CharacterDarnic{set}")!.texture, material.mainTexture);

        // A fall: the sprawled body and the scared head replace the seated pose.
        var player = Player.Instance!;
        player.snowboard!.enabled = false; // nothing else moves the state
        player.enabled = false;
        player.currentPlayerState = Player.PlayerState.falling;
        host.RunSeconds(0.2f);
        Assert.Equal(CharacterManager.HeadState.Scared, manager.currentHeadState);
        var rig = manager.characters[(int)Character.Type.Darnic].transform;
        Assert.True(rig.Find("Body/Falling")!.gameObject.ActiveInHierarchy);
        Assert.False(rig.Find("Body/Sitting")!.gameObject.ActiveInHierarchy);
        Assert.True(rig.Find("Head/Heads/Scared")!.gameObject.ActiveInHierarchy);
        // The neck anchor moved to the falling pose, and the scarf's root with it.
        Assert.Equal(manager.characters[4].characterAnchors!.neck!.Position.X, manager.scarfTrans!.Position.X, 3);
    }

    // Quads whose corners are not all at the origin (hidden ones collapse there).
    static int ShownQuads(SpriteController sheet)
    {
        int n = 0;
        for (int k = 0; k < sheet.Count; k++)
        {
            var v = sheet.vertices;
            // Quad k owns vertices 4k to 4k + 3 and two of them are read, so k = 3 looks at 12 and
            // 14. One of the two off the origin is enough, which keeps a shown quad that merely
            // touches the origin in the count.
            if (v[4 * k] != Vector3.Zero || v[4 * k + 2] != Vector3.Zero) n++;
        }
        return n;
    }
}
