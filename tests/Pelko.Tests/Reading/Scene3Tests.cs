/*
 * Plays the knife game of scene 3 through KnifeGame, which sets the number of knives and the order
 * in which persons appear. Detecting the page starts a game, and each accepted touch spends a
 * knife, resolves after two seconds and then takes two more to bring the next person. Touches
 * during those four seconds are refused. The game ends when person 3, Pelko, is the one picked or
 * when the eighth knife is drawn, and it starts afresh only when the scene becomes current again.
 */
using System.Numerics;
using Pelko.Engine.Core;
using Pelko.Languages;
using Pelko.Reading;
using Pelko.Tests.Languages;

namespace Pelko.Tests.Reading;

[Collection(LanguageChoiceCollection.Name)]
public sealed class Scene3Tests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every one starts in Korean; the prompt test
    /// then sets its own language.
    /// </summary>
    public Scene3Tests() => LanguageData.CurrentLanguageCode = LanguageCode.Korean;

    [Fact]
    public void AKnifeIsAcceptedThenTouchesAreRefusedUntilTheNextPersonStands()
    {
        // Eight knives, with persons 1, 2 and 0 to be shown in that order.
        var game = new KnifeGame(8, 1, 2, 0);
        game.Page.OnDetected();
        Assert.Equal([1], game.Shown);

        Assert.True(game.Touch(0));
        Assert.Single(game.Scene.KnivesSpent);
        Assert.True(game.Knife(0).GetComponent<Engine.Animation.Animator>()!.Enabled);
        Assert.False(game.Touch(0));

        // Resolving (2 s), then changing person (2 s): every other knife is refused and stays put.
        var place = game.Knife(1).Transform.LocalPosition;
        game.Run(1f);
        Assert.False(game.Touch(1));
        // 2.05 seconds after the touch: just past resolving, so the stab has sounded, but the same
        // person is still shown and touches stay refused until about 4 seconds.
        game.Run(1.05f);
        Assert.True(game.Played(game.Stab));
        Assert.False(game.Played(game.Scream));
        Assert.Equal([1], game.Shown);
        Assert.False(game.Touch(1));
        Assert.Equal(place, game.Knife(1).Transform.LocalPosition);
        game.Run(2f);
        Assert.Equal([2], game.Shown);

        // Waiting again: the refused knife can be drawn now, and its drawing animation lifts it.
        Assert.True(game.Touch(1));
        game.Run(0.5f);
        Assert.True(game.Knife(1).Transform.LocalPosition.Y > place.Y + 0.01f);
        Assert.Equal(2, game.Scene.KnivesSpent.Count);
    }

    [Fact]
    public void NoPersonIsShownTwiceInARow()
    {
        var game = new KnifeGame();
        game.Page.OnDetected();
        var seen = new List<int> { game.Scene.PreviousPerson };
        // Repeated 200 times because the person is drawn freely here; the last assertion also
        // requires that all four turn up.
        for (var i = 0; i < 200; i++)
        {
            game.Scene.SetPeople();
            Assert.NotEqual(seen[^1], game.Scene.PreviousPerson);
            Assert.Equal([game.Scene.PreviousPerson], game.Shown);
            seen.Add(game.Scene.PreviousPerson);
        }
        Assert.Equal([0, 1, 2, 3], seen.Distinct().Order());
    }

    [Fact]
    public void PickingTheMainCharacterMakesHimJumpAndScreamAndThePeopleLeaveAfterFiveSeconds()
    {
        var game = new KnifeGame(8, 3);
        game.Page.OnDetected();
        Assert.Equal([3], game.Shown);
        Assert.True(game.Touch(4));
        game.Run(2.05f);
        Assert.True(game.Scene.IsPelkoPicked);
        Assert.True(game.Scene.pelkoAnim!.IsTriggerSet("Jump"));
        Assert.True(game.Played(game.Scream));
        Assert.False(game.Played(game.Stab));

        Assert.False(game.Touch(5));
        // Resolved at 2 seconds, the people leave at 7: after this run the time is 6.55 and they
        // still stand, after the next it is 7.15 and they are gone.
        game.Run(4.5f);
        Assert.Equal([3], game.Shown);
        game.Run(0.6f);
        Assert.Empty(game.Shown);
        // Over until the scene becomes current again.
        game.Run(10f);
        Assert.False(game.Touch(5));
    }

    /// <summary>
    /// With ten knives two are left over at the end, which shows that the limit is the eighth knife
    /// and not running out of them.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    public void TheEighthKnifeEndsTheGameWhoeverIsShown(int knives)
    {
        var game = new KnifeGame(knives, 0, 1, 2);
        game.Page.OnDetected();
        for (var k = 0; k < 7; k++)
        {
            Assert.True(game.Touch(k), $"knife {k + 1} refused");
            // Just over the full four seconds of resolving and changing person, so the next touch
            // is accepted.
            game.Run(4.05f);
            Assert.False(game.Scene.IsPelkoPicked);
            Assert.DoesNotContain(3, game.Shown);
        }
        Assert.True(game.Touch(7));
        game.Run(2.05f);
        Assert.True(game.Scene.IsPelkoPicked);
        Assert.True(game.Played(game.Scream));
        if (knives > 8) Assert.False(game.Touch(8));
    }

    [Fact]
    public void BecomingCurrentAgainStartsAFreshGameAndOnlyThenSendsPelkoBack()
    {
        var game = new KnifeGame(8, 3, 0);
        game.Page.OnDetected();
        Assert.False(game.Scene.pelkoAnim!.IsTriggerSet("Back"));
        // Copied into a list before any touch; a lazy query would read the positions after the
        // knives had moved.
        var places = game.Scene.knives.Select(k => (k.Transform.LocalPosition, k.Transform.LocalRotation)).ToList();
        game.Touch(2);
        game.Run(8f);
        Assert.True(game.Scene.IsPelkoPicked);
        Assert.NotEqual(places[2].LocalPosition, game.Knife(2).Transform.LocalPosition);

        // The reader turns to the next spread and back.
        game.OtherPage.OnDetected();
        Assert.False(game.Page.SceneObject.ActiveSelf);
        game.Page.OnDetected();
        Assert.False(game.Scene.IsPelkoPicked);
        Assert.Empty(game.Scene.KnivesSpent);
        Assert.Equal([0], game.Shown);
        Assert.True(game.Scene.pelkoAnim.IsTriggerSet("Back"));
        Assert.All(game.Scene.knives, k => Assert.False(k.IsPressed));
        Assert.All(game.Scene.knives, k => Assert.False(k.GetComponent<Engine.Animation.Animator>()!.Enabled));
        Assert.Equal(places, game.Scene.knives.Select(k => (k.Transform.LocalPosition, k.Transform.LocalRotation)));
        Assert.True(game.Touch(2));
    }

    [Fact]
    public void FindingTheFacingPageOrTheSamePageAgainDoesNotRestartTheGame()
    {
        var game = new KnifeGame(8, 1, 2);
        game.Page.OnDetected();
        game.Touch(0);
        // No other scene becomes current in between, so the spent knife must stay spent and
        // pressed.
        game.Page.OnLost();
        game.Page.OnDetected();
        Assert.Single(game.Scene.KnivesSpent);
        Assert.True(game.Knife(0).IsPressed);
    }

    /// <summary>
    /// Sign readers get the Korean prompt, and a language from the list falls back to English.
    /// </summary>
    [Theory]
    [InlineData(LanguageCode.Korean, "해적칼을 클릭하세요!")]
    [InlineData(LanguageCode.English, "Select pirate knife!")]
    [InlineData(LanguageCode.Spanish, "Seleccione cuchillo pirata!")]
    [InlineData(LanguageCode.Sign, "해적칼을 클릭하세요!")]
    [InlineData(LanguageCode.Other, "Select pirate knife!")]
    public void ThePromptIsInTheReadersLanguage(LanguageCode language, string prompt)
    {
        // Chosen before the game is built and its page detected, so the prompt is first set in
        // this language.
        LanguageData.CurrentLanguageCode = language;
        var game = new KnifeGame();
        game.Page.OnDetected();
        Assert.Equal(prompt, game.Scene.pickKnife!.text);
    }
}
