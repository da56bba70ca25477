namespace Pelko.Languages;

/// <summary>
/// A reader's progress through the book: the last page cleared, the next page to show, the endings reached and
/// the retrial flag. Its stored fields, in this order, are the members of the progress file.
/// </summary>
[Serializable]
public class UserData
{
    /// <summary>The starting value of <see cref="clearedPage"/>; not stored.</summary>
    public const int INITIAL_PAGE = 4;

    internal int ENDING_COUNTER = 10;
    internal bool isInitiated;
    internal int clearedPage = INITIAL_PAGE;
    internal int nextPage = INITIAL_PAGE + 1;
    internal bool isRetrial;
    internal string? endingString;
    internal int ENDING_BASE = 1000;

    public UserData() => endingString = new string(DataController.ENDING_NOT_CLEARED, ENDING_COUNTER);

    internal bool IsRetrial { get => isRetrial; set => isRetrial = value; }

    internal void Initiate() => isInitiated = true;

    internal bool IsInitiated() => isInitiated;

    internal string? GetEndingString() => endingString;

    internal void SetPage(int pageInput) => clearedPage = pageInput;

    /// <summary>A next page from <see cref="ENDING_BASE"/> up encodes an ending: it is marked and the book starts over.</summary>
    internal void SetNextPage(int nextPageInput)
    {
        if (nextPageInput >= ENDING_BASE)
        {
            OnCleared(nextPageInput - ENDING_BASE);
            nextPage = INITIAL_PAGE + 1;
        }
        else
        {
            nextPage = nextPageInput;
        }
    }

    internal int GetNextPage() => nextPage;

    internal int GetClearedPage() => clearedPage;

    /// <summary>
    /// Marks ending <paramref name="endingNumber"/>; other endings keep their marks and a number outside the
    /// string changes nothing. Characters missing from a stored string that is absent or short count as not reached.
    /// </summary>
    internal void OnCleared(int endingNumber)
    {
        var old = endingString ?? "";
        var marked = new char[ENDING_COUNTER];
        for (var i = 0; i < marked.Length; i++)
            marked[i] = i == endingNumber ? DataController.ENDING_CLEARED : i < old.Length ? old[i] : DataController.ENDING_NOT_CLEARED;
        endingString = new string(marked);
    }
}
