/*
 * Plays the character carousel and the biome cards in the real main scene, from the title onwards.
 * Tests go through OnTitle, which loads the scene and waits out the intro, and mostly through
 * Open, which changes the game state and lets the transition finish; Card and BiomeCard then find
 * the card to act on. Answers to the dialog are polled by the game, so after a response the host
 * must step before its effect can be read. Coins, goal level and rider are set directly on the
 * managers, which exist only once the scene has loaded.
 */
using Sandrift.Core;
using Sandrift.Engine;
using Sandrift.Engine.Assets;
using Sandrift.Engine.Input;
using Sandrift.Engine.UI;
using Sandrift.Progress;
using Sandrift.Rider;
using Sandrift.Services;
using Sandrift.Terrain;
using Sandrift.Tests.Flow;
using Sandrift.UI;

namespace Sandrift.Tests.UI;

/// <summary>The character carousel and the biome cards in the main scene, opened from the title.</summary>
public class SelectionScreenTests : FlowFixture
{
    /// <summary>
    /// The extra second after the title is reached lets its own transition end, so that a test's
    /// first state change does not meet one under way.
    /// </summary>
    void OnTitle()
    {
        SceneManager.LoadScene("main");
        Assert.True(RunUntilTitle(), "the intro ends on the title");
        host.RunSeconds(1f);
    }

    /// <summary>
    /// Checks the state before returning, so a refused change fails here and not later in a
    /// confusing place.
    /// </summary>
    void Open(GameState state)
    {
        GameStateManager.Instance!.ChangeGameState(state);
        host.RunSeconds(1f);
        Assert.Equal(state, GameStateManager.currentGameState);
    }

    /// <summary>
    /// Throws instead of returning null, so that a missing card is reported by its rider.
    /// </summary>
    CharacterSelectModule Card(Character.Type type)
    {
        foreach (var m in GuiCharacterSelect.Instance!.modules) if (m.character == type) return m;
        throw new InvalidOperationException("no card for " + type);
    }

    /// <summary>
    /// Found by climbing from the first card, so the screen needs at least one module.
    /// </summary>
    static UICenterOnChild Centre() => GuiCharacterSelect.Instance!.modules[0].gameObject.GetComponentInParent<UICenterOnChild>()!;

    [Fact]
    public void Opening_the_character_screen_centres_the_current_riders_card_a_frame_later()
    {
        OnTitle();
        // Chosen before the screen opens, since opening is what centres the current rider's card.
        CharacterManager.Instance!.currentCharacter = Character.Type.Vesk;
        GameStateManager.Instance!.ChangeGameState(GameState.CharacterSelect);
        var screen = GuiCharacterSelect.Instance!;
        // Opening only raises the flag. The centring happens in a later frame, so the flag is
        // still up here and has gone two steps on.
        Assert.True(screen.resetScrollFlag);
        host.Step();
        host.Step();
        Assert.False(screen.resetScrollFlag);
        Assert.Same(Card(Character.Type.Vesk).gameObject, Centre().centeredObject);
        Assert.True(Card(Character.Type.Vesk).boxOutline!.ActiveSelf);
        Assert.False(Card(Character.Type.Teko).boxOutline!.ActiveSelf);
        Assert.Equal("Vesk", Card(Character.Type.Vesk).nameLabel!.text);
        Assert.Equal(1, audio.Count("PostEvent", "game_playerselect_enter"));
    }

    [Fact]
    public void A_half_hidden_card_scrolls_into_view_first_and_a_second_press_chooses_the_rider_and_goes_back()
    {
        OnTitle();
        CharacterManager.Instance!.currentCharacter = Character.Type.Teko;
        Open(GameState.CharacterSelect);
        // With Teko centred this card is cut off by the edge of the view, which the next check
        // makes sure of before the press.
        var far = Card(Character.Type.Darnic);
        Assert.True(ChangeCharacterButtonInScroller.IsPartlyVisible(GuiCharacterSelect.Instance!, far.transform));

        // On a partly visible card the press only centres it: the rider and the state stay as they
        // were.
        far.changeCharacterScript!.OnClick();
        Assert.Equal(Character.Type.Teko, CharacterManager.CurrentType);
        Assert.Same(far.gameObject, Centre().centeredObject);
        Assert.Equal(GameState.CharacterSelect, GameStateManager.currentGameState);

        host.RunSeconds(2f); // the spring arrives
        Assert.False(ChangeCharacterButtonInScroller.IsPartlyVisible(GuiCharacterSelect.Instance!, far.transform));
        // The same button now finds its card in full view, so it chooses the rider, stores the
        // choice in the profile and returns to the title.
        far.changeCharacterScript!.OnClick();
        host.RunSeconds(1f);
        Assert.Equal(Character.Type.Darnic, CharacterManager.CurrentType);
        Assert.Equal((int)Character.Type.Darnic, StatsManager.Instance!.statsProfile.savedCharacter);
        Assert.Equal(GameState.TitleScreen, GameStateManager.currentGameState);
    }

    GuiBiomeSelectModule BiomeCard(string biome)
    {
        foreach (var m in GuiBiomeSelect.Instance!.modules) if (m.biome!.name == biome) return m;
        throw new InvalidOperationException("no card for " + biome);
    }

    /// <summary>
    /// Levels are indices from 0, so index 4 is level 5 and still too low for TempleCity, while
    /// index 5 is level 6 and opens it.
    /// </summary>
    [Theory]
    // goal level index, biome, locked
    [InlineData(2, "Canyons", false)] // unlock level 3 = index + 1
    [InlineData(1, "Canyons", true)]  // one level short
    [InlineData(4, "TempleCity", true)]
    [InlineData(5, "TempleCity", false)]
    public void A_biome_opens_at_its_goal_level_and_shows_its_level_until_then(int levelIndex, string biome, bool locked)
    {
        OnTitle();
        GoalManager.Instance!.currentLevel = levelIndex;
        Open(GameState.BiomeSelect);
        var card = BiomeCard(biome);
        // Refreshed by hand, so the checks do not depend on when the screen last updated its
        // cards.
        card.UpdateModule();
        Assert.Equal(!locked, card.selectButton!.isEnabled);
        // A locked card shows the level it needs in place of its name.
        string expected = locked ? LocalisationManager.Format("level_number", card.biome!.unlockLevel) : LocalisationManager.Localise(card.biome!.localisedName);
        Assert.Equal(expected, card.nameLabel!.text);
    }

    [Fact]
    public void Without_a_goal_manager_every_biome_is_open_and_the_biome_now_cannot_be_chosen()
    {
        OnTitle();
        Open(GameState.BiomeSelect);
        // Removed only after the screen is open, and at once, so that no frame passes before the
        // cards are refreshed without it.
        EngineObject.DestroyImmediate(GoalManager.Instance!.gameObject);
        var current = GuiBiomeSelect.CurrentBiome;
        Assert.NotNull(current);
        foreach (var card in GuiBiomeSelect.Instance!.modules)
        {
            card.UpdateModule();
            // With no levels to compare, the biome being played is the one reason left for a
            // disabled button.
            Assert.Equal(card.biome != current, card.selectButton!.isEnabled);
            Assert.Equal(card.biome == current, card.currentBiomeIndicator!.ActiveSelf);
        }
    }

    [Fact]
    public void With_exactly_the_price_the_biome_is_bought_and_the_world_restarts_in_it()
    {
        OnTitle();
        // Index 5 is high enough for the biomes used here, so the outcome depends on coins alone.
        GoalManager.Instance!.currentLevel = 5;
        Open(GameState.BiomeSelect);
        var canyons = BiomeCard("Canyons").biome!;
        var profile = StatsManager.Instance!.statsProfile;
        // The exact price is the boundary case: it must be enough and leave 0 coins.
        profile.coins = canyons.coinValue;
        // Starting from 0, the lock value afterwards can only have come from the purchase.
        profile.biomeLock = 0;
        GuiBiomeSelect.Instance!.SelectBiome(canyons);
        var dialog = DialogBox.Instance!;
        Assert.Equal(DialogBox.Type.Confirm, dialog.currentType);
        Assert.Contains(canyons.coinValue.ToString("n0", LocalisationManager.currentCulture), dialog.message);
        dialog.ResponsePositive();
        // The answer is picked up in the next frame; coins, lock and reset are settled in that
        // same step.
        host.Step();
        Assert.Equal(0, profile.coins);
        Assert.Equal(canyons.biomeLocks, profile.biomeLock);
        Assert.True(GameStateManager.Instance!.isResetting);
    }

    [Fact]
    public void One_coin_short_the_add_coins_answer_yes_leaves_the_video_offer_open_and_the_profile_unchanged()
    {
        OnTitle();
        GoalManager.Instance!.currentLevel = 5;
        Open(GameState.BiomeSelect);
        var temple = BiomeCard("TempleCity").biome!;
        var profile = StatsManager.Instance!.statsProfile;
        // One below the price is the other side of the boundary.
        profile.coins = temple.coinValue - 1;
        int lockBefore = profile.biomeLock;
        GuiBiomeSelect.Instance!.SelectBiome(temple);
        var dialog = DialogBox.Instance!;
        // This yes answers the purchase question. With too few coins it leads to a second question
        // in the same dialog box, not to a purchase.
        dialog.ResponsePositive();
        host.Step();
        Assert.Equal(DialogBox.Type.AddCoins, dialog.currentType);
        Assert.Equal(LocalisationManager.Localise("biome_select_nofunds"), dialog.message);
        Assert.Equal("Cancel", dialog.buttonNegative);

        // Yes here opens the video offer, which reuses the box once more. The answer just given
        // must not carry over, or the offer would count as accepted before the player has seen it.
        dialog.ResponsePositive();
        host.Step();
        host.Step();
        // The offer's own question stands, unanswered.
        Assert.Equal(LocalisationManager.Localise("video_dialog_user_title"), dialog.title);
        Assert.False(dialog.dialogClicked);
        Assert.True(dialog.IsShown);
        Assert.Equal(temple.coinValue - 1, profile.coins);
        Assert.Equal(lockBefore, profile.biomeLock);
        Assert.False(GameStateManager.Instance!.isResetting);
    }

    [Fact]
    public void Short_of_coins_the_workshop_answer_opens_the_workshop_on_top_of_the_biome_screen()
    {
        OnTitle();
        Open(GameState.BiomeSelect);
        var canyons = BiomeCard("Canyons").biome!;
        StatsManager.Instance!.statsProfile.coins = 0;
        GuiBiomeSelect.Instance!.SelectBiome(canyons);
        var dialog = DialogBox.Instance!;
        dialog.ResponsePositive();
        host.Step();
        // The second positive button is the workshop answer; the first one leads to the video
        // offer.
        dialog.ResponsePositive2();
        host.RunSeconds(1f);
        Assert.Equal(GameState.Store, GameStateManager.currentGameState);
        // The biome screen is kept on the stack of previous states, so the workshop has somewhere
        // to go back to.
        Assert.Equal(GameState.BiomeSelect, GameStateManager.previousGameStateStack[0]);
    }

    [Theory]
    [InlineData(GameState.TitleScreen)]
    [InlineData(GameState.BiomeSelect)]
    public void The_workshops_back_button_answers_a_mouse_click_and_returns_where_it_was_opened_from(GameState from)
    {
        // Installed before the scene loads. The backend is static and is cleared in the finally
        // block.
        var input = new ScriptedInput().Install();
        try
        {
            OnTitle();
            if (from != GameState.TitleScreen) Open(from);
            // The last argument is true only when the workshop is opened over another screen than
            // the title.
            GameStateManager.Instance!.ChangeGameState(GameState.Store, -1f, from != GameState.TitleScreen);
            host.RunSeconds(1f);
            Assert.Equal(GameState.Store, GameStateManager.currentGameState);
            var back = GuiShop.Instance!.transform.Find("Back Button")!;
            // The rectangle holds left, bottom, right and top, so averaging opposite sides gives
            // the middle of the button in UI units, which is then turned into screen pixels.
            var r = back.GetComponent<UIBoxCollider>()!.WorldRect;
            var at = UIRoot.Instance!.UIToScreen(new System.Numerics.Vector3((r.X + r.Z) / 2f, (r.Y + r.W) / 2f, 0f));
            // A point outside the screen would make the click miss for a reason that has nothing
            // to do with the button, so that is ruled out first.
            Assert.InRange(at.X, 0f, Screen.Width);
            Assert.InRange(at.Y, 0f, Screen.Height);
            int f = input.Frame;
            // Events are placed on input frames counted from the current one: the pointer arrives
            // first, presses a frame later and releases two frames after that.
            input.MouseMove(f, new System.Numerics.Vector2(at.X, at.Y)).MouseDown(f + 1).MouseUp(f + 3);
            host.RunSeconds(1f);
            Assert.Equal(from, GameStateManager.currentGameState);
        }
        finally { InputSystem.backend = null; }
    }
}
