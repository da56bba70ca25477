using Pelko.Engine.Core;
using Pelko.Engine.UI;
using Pelko.Languages;

namespace Pelko.Reading;

/// <summary>
/// Tells the searching reader which pages to open next, from the progress store: the start of the book until a scene
/// has been cleared. The sentence is scene data per language, with {0} and {1} for the two page numbers; it is
/// chosen by the same rule as the UI sentences. Refreshed each time the label is shown.
/// </summary>
public sealed class NextSpreadLabel : Component
{
    public string korean = "";
    public string english = "";
    public string spanish = "";

    /// <summary>The spread to open next, 1 to 10.</summary>
    public int NextSpread
    {
        get
        {
            if (World.Active<DataController>().FirstOrDefault() is not { } store || !store.IsInitiated()) return 1;
            var next = store.GetNextPage();
            return next is >= 1 and <= 10 ? next : 1;
        }
    }

    protected override void OnEnable()
    {
        if (GetComponent<TextLabel>() is not { } label) return;
        var format = LanguageData.CurrentLanguageCode switch
        {
            LanguageCode.Korean or LanguageCode.Sign => korean,
            LanguageCode.Spanish => spanish,
            _ => english,
        };
        var spread = NextSpread;
        label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, spread * 2 - 1, spread * 2);
    }
}
