/*
 * Turns a click into the news library's showMoreGames call.
 */
using Sandrift.Engine;

namespace Sandrift.Services.Gorvan;

/// <summary>Opens the publisher's more-games page.</summary>
public class GorvanMoreGamesButton : ScriptBehaviour
{
    public void OnClick()
    {
        Log.Info("[GorvanMoreGamesButton] OnClick", this);
        // Static call, so the scene needs no GorvanNewsClient instance.
        GorvanNewsClient.ShowMoreGames();
    }
}
