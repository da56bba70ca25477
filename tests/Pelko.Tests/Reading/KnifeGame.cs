/*
 * Builds scene 3 by hand from scene objects and components, with no template, so the knife game
 * can be played through Host without the AR scene. The constructor wires the book, sounds, people
 * and knives, leaves both pages inactive and runs one step; a test then activates Page or
 * OtherPage, touches knives and lets time pass with Run. Shown, Played and the knives' IsPressed
 * report the outcome. ScriptedRandom replaces the world's random source when an order of people is
 * given.
 */
using System.Numerics;
using Pelko.Engine.Animation;
using Pelko.Engine.Assets;
using Pelko.Engine.Audio;
using Pelko.Engine.Core;
using Pelko.Engine.Time;
using Pelko.Engine.UI;
using Pelko.Reading;
using Pelko.Testing;

namespace Pelko.Tests.Reading;

/// <summary>
/// The storm scene's knife game headless on a manual clock, with the real book controller: scene 3 (people,
/// Pelko's animator, knives, prompt) and scene 4 to turn to, each a page that the test shows as the tracker would.
/// The people drawn come from a scripted random when one is given.
/// </summary>
internal sealed class KnifeGame
{
    public KnifeGame(int knifeCount = 8, params int[] people)
    {
        Host = new Headless(new ContentStore(RepositoryContent.Folder));
        // Set before the scene's components exist, so that their first draw already comes from the
        // script. With no people given, the world keeps its own random source.
        if (people.Length > 0) World.Random = new ScriptedRandom(people);
        var bookObject = World.CreateObject("BookController");
        Effects = bookObject.AddComponent<AudioPlayer>();
        Book = bookObject.AddComponent<BookController>();
        Scream = World.Content.Load<AudioClip>("audio/sfx/scream.ogg");
        Stab = World.Content.Load<AudioClip>("audio/sfx/knife_draw.ogg");

        var sceneObject = World.CreateObject("Scene 3");
        Scene = sceneObject.AddComponent<Scene3>();
        Scene.sceneNumber = 3;
        Scene.bookController = Book;
        Scene.pelkoScream = Scream;
        Scene.stabbing = Stab;
        var page = World.CreateObject("Page c-1", sceneObject.Transform);
        Page = page.AddComponent<PageController>();
        for (var i = 0; i < 4; i++) Scene.people.Add(World.CreateObject($"Person {i + 1}", page.Transform));
        // Person 4, at index 3, doubles as Pelko: the same object is in the people list and
        // carries the Pelko animator.
        Scene.pelkoAnim = Scene.people[3].AddComponent<Animator>();
        var prompt = World.CreateObject("Prompt", page.Transform);
        Scene.pickKnife = prompt.AddComponent<TextLabel>();
        for (var k = 0; k < knifeCount; k++)
        {
            var knife = World.CreateObject($"Knife {k + 1}", page.Transform);
            // Knives stand 0.01 apart along X, so the knife at index 7 is at 0.07.
            knife.Transform.LocalPosition = new Vector3(k * 0.01f, 0.05f, 0);
            knife.Transform.LocalEulerAngles = new Vector3(0, 0, 8);
            var draw = knife.AddComponent<Animator>();
            draw.states.Add(new AnimatorState
            {
                name = "Draw",
                clip = new AnimationClip { tracks = [new AnimationTrack { property = TrackProperty.Position, keys = [Key(0, knife.Transform.LocalPosition), Key(1, knife.Transform.LocalPosition + new Vector3(0, 0.05f, 0))] }] },
            });
            // Keyed on the knife's own position, Draw lifts it by 0.05 in one second; the animator
            // starts disabled, so the lift waits until something enables it.
            draw.Enabled = false;
            var s3 = knife.AddComponent<S3Knife>();
            s3.scene3 = Scene;
            Scene.knives.Add(s3);
        }
        page.SetActive(false);

        var other = World.CreateObject("Scene 4");
        var otherScene = other.AddComponent<SceneController>();
        otherScene.sceneNumber = 4;
        otherScene.bookController = Book;
        var otherPage = World.CreateObject("Page d-1", other.Transform);
        OtherPage = otherPage.AddComponent<PageController>();
        otherPage.SetActive(false);
        Host.Step();
    }

    public Headless Host { get; }

    public World World => Host.World;

    public BookController Book { get; }

    public AudioPlayer Effects { get; }

    public AudioClip Scream { get; }

    public AudioClip Stab { get; }

    public Scene3 Scene { get; }

    public PageController Page { get; }

    public PageController OtherPage { get; }

    public S3Knife Knife(int i) => Scene.knives[i];

    /// <summary>Which people are shown, by index.</summary>
    public int[] Shown => Scene.people.Select((p, i) => (p, i)).Where(x => x.p.ActiveSelf).Select(x => x.i).ToArray();

    /// <summary>
    /// True only when this touch took the knife from unpressed to pressed; a touch that is ignored,
    /// or lands on a knife already pressed, gives false.
    /// </summary>
    public bool Touch(int knife)
    {
        var before = Knife(knife).IsPressed;
        Knife(knife).onTouchBegan(Vector2.Zero, Vector3.Zero, -1);
        return !before && Knife(knife).IsPressed;
    }

    public void Run(float seconds) => Host.Run(seconds, 0.05f);

    public bool Played(AudioClip clip) => Effects.Voices.Any(v => v.Clip == clip);

    private static Keyframe Key(float time, Vector3 v) => new() { time = time, value = [v.X, v.Y, v.Z] };

    /// <summary>Draws the people in a given order (then repeats it); every other random number as usual.</summary>
    private sealed class ScriptedRandom(int[] people) : Random(1)
    {
        private int _next;

        /// <summary>
        /// Only a draw over exactly 0 to 3 is scripted: people 2, 0 gives 2, 0, 2, 0 and so on.
        /// Other ranges fall through to the base, whose seed of 1 makes them repeat from run to
        /// run.
        /// </summary>
        public override int Next(int minValue, int maxValue) =>
            minValue == 0 && maxValue == 4 ? people[_next++ % people.Length] : base.Next(minValue, maxValue);
    }
}
