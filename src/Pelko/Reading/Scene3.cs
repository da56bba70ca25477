using Base;
using Pelko.Engine.Animation;
using Pelko.Engine.Assets;
using Pelko.Engine.Core;
using Pelko.Engine.Scheduling;
using Pelko.Engine.UI;

namespace Pelko.Reading;

/// <summary>
/// The knife game of the storm scene. One of four people stands by the barrel and the prompt asks for the pirate
/// knife. A knife the reader touches is drawn; 2 s later either the person changes (after another 2 s), or, when
/// the main character (person 3) is shown or the eighth knife is drawn, he jumps with a scream and 5 s later all the
/// people go. While any of those timed calls is pending, and after the pick, touches are refused. The game starts
/// afresh each time the scene becomes current. Main thread.
/// </summary>
public sealed class Scene3 : SceneController
{
    /// <summary>The person who is the story's main character.</summary>
    public const int MainCharacter = 3;

    /// <summary>The knife that ends the game whoever is shown, counted from the game's start.</summary>
    public const int LastKnife = 8;

    public List<SceneObject> people = [];
    public Animator? pelkoAnim;
    public AudioClip? pelkoScream;
    public AudioClip? stabbing;
    private List<S3Knife>? _knivesSpent;
    private int previousPerson = -1;
    private bool isPelkoPicked;

    /// <summary>The pending step of the draw being resolved: the verdict, the next person or everyone leaving.</summary>
    private ScheduledCall? _resolving;
    private static readonly int Jump = Animator.ParameterId("Jump");
    public TextLabel? pickKnife;
    private bool _isInitaited;
    public List<S3Knife> knives = [];
    private static readonly int Back = Animator.ParameterId("Back");

    /// <summary>The knives drawn since the game started.</summary>
    public List<S3Knife> KnivesSpent => _knivesSpent ??= [];

    /// <summary>The person shown, −1 for none.</summary>
    public int PreviousPerson => previousPerson;

    public bool IsPelkoPicked => isPelkoPicked;

    /// <summary>A request to draw <paramref name="knife"/>: refused after the pick and while the game is resolving a draw.</summary>
    public bool SetSpent(S3Knife knife)
    {
        if (isPelkoPicked || _resolving is { IsPending: true }) return false;
        KnivesSpent.Add(knife);
        Log.Info($"knife game: {knife.Name} drawn ({KnivesSpent.Count})");
        _resolving = Schedule(OnStabbed, 2.0f);
        return true;
    }

    protected override void OnDetected2()
    {
        Log.Info("knife game: a new game");
        KnivesSpent.Clear();
        foreach (var knife in knives) knife.Rewind();
        previousPerson = -1;
        isPelkoPicked = false;
        SetPeople();
        if (pickKnife is not null) pickKnife.text = LanguageGetter.GetLanguage(LanguageGetter.Sentence.MAIN_PIRATE_KNIFE);
        if (_isInitaited) pelkoAnim?.SetTrigger(Back);
        else _isInitaited = true;
    }

    /// <summary>Shows one person other than the last (a timed call).</summary>
    public void SetPeople()
    {
        int drawn;
        do drawn = World.Random.Next(0, 4);
        while (drawn == previousPerson);
        for (var i = 0; i < people.Count; i++) people[i].SetActive(i == drawn);
        previousPerson = drawn;
        Log.Info($"knife game: person {drawn} shown");
    }

    /// <summary>The drawn knife's verdict (a timed call).</summary>
    private void OnStabbed()
    {
        var effects = bookController?.effectPlayer;
        if (KnivesSpent.Count == LastKnife || previousPerson == MainCharacter)
        {
            pelkoAnim?.SetTrigger(Jump);
            if (pelkoScream is not null) effects?.PlayOneShot(pelkoScream, 1);
            _resolving = Schedule(ReleasePeople, 5.0f);
            isPelkoPicked = true;
            Log.Info("knife game: Pelko picked");
            return;
        }
        Log.Info("knife game: not Pelko");
        if (stabbing is not null) effects?.PlayOneShot(stabbing, 1);
        _resolving = Schedule(SetPeople, 2.0f);
    }

    /// <summary>Everyone leaves (a timed call).</summary>
    private void ReleasePeople()
    {
        Log.Info("knife game: the people leave");
        foreach (var person in people) person.SetActive(false);
    }
}
