namespace Sandrift.Rider;

// The rider's two glow slots: the wingsuit's on the rider's object, the chasm rescue's on the
// rotation object (one owner a slot, since a request frees every other slot of its owner).
public partial class Player
{
    protected override void Start()
    {
        var glow = PlayerColor.Instance;
        if (!glow) return;
        wingsuitColorRequest = glow!.MakeRequest(gameObject, PlayerColor.WingsuitSlot);
        if (wingsuitColorRequest != null) wingsuitColorRequest.color = wingsuitGlowColor;
        chasmRescueColorRequest = glow.MakeRequest(RotateTransform.gameObject, PlayerColor.ChasmRescueSlot);
        if (chasmRescueColorRequest != null) chasmRescueColorRequest.color = chasmRescueColor;
    }
}
