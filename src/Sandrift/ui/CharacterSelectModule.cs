using Sandrift.Engine;

namespace Sandrift.UI;

/// <summary>
/// One card of the character carousel. Bare for now: the carousel's scaling finds its cards by
/// this component; the card's contents come with character selection.
/// </summary>
public class CharacterSelectModule : ScriptBehaviour
{
}
