using System.Globalization;
using Sandrift.Engine.UI;

namespace Sandrift.Desktop.Demo;

/// <summary>A row's localised label: the table's text with the row's number in it, again on every language change.</summary>
public class UIDemoRowLabel : UILocalize
{
    public int number;

    public override string value
    {
        set => base.value = string.Format(CultureInfo.InvariantCulture, value, number);
    }
}
