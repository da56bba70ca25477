using System.Globalization;
using Pelko.Engine.Core;
using Pelko.Engine.UI;
using Pelko.Languages;

namespace Pelko.Reading;

/// <summary>
/// Says where the reader left off, from the progress store: the pages to open next (the start of the book until a
/// scene has been cleared). The sentence is scene data per language, with {0} and {1} for the two page numbers; it
/// is chosen by the same rule as the UI sentences, and follows the reader's language and progress while it shows
/// (the searching card each time it shows, the start screen when the language is changed there). With
/// <see cref="onlyOnceRead"/> it says nothing until a scene has been cleared: "Continue at pages 1 and 2" would greet
/// a new reader.
/// </summary>
public sealed class NextSpreadLabel : Component
{
    public string korean = "";
    public string english = "";
    public string spanish = "";
    public bool onlyOnceRead;

    private (LanguageCode, int)? _shown;

    /// <summary>The spread to open next, 1 to 10; 0 when no scene has been cleared.</summary>
    public int NextSpread
    {
        get
        {
            if (World.Active<DataController>().FirstOrDefault() is not { } store || !store.IsInitiated()) return onlyOnceRead ? 0 : 1;
            var next = store.GetNextPage();
            return next is >= 1 and <= 10 ? next : 1;
        }
    }

    protected override void OnEnable()
    {
        _shown = null;
        Refresh();
    }

    // The progress store reads its file when it starts, which may come after this label first shows.
    protected override void OnUpdate() => Refresh();

    private void Refresh()
    {
        if (GetComponent<TextLabel>() is not { } label) return;
        var language = LanguageData.CurrentLanguageCode;
        var spread = NextSpread;
        if (_shown == (language, spread)) return;
        _shown = (language, spread);
        var format = language switch
        {
            LanguageCode.Korean or LanguageCode.Sign => korean,
            LanguageCode.Spanish => spanish,
            _ => english,
        };
        label.Text = spread == 0 ? "" : string.Format(CultureInfo.InvariantCulture, format, spread * 2 - 1, spread * 2);
    }
}
