using Pelko.Desktop.Audio;
using Pelko.Desktop.Tests.Audio;
using Pelko.Testing;

namespace Pelko.Desktop.Tests.Host;

/// <summary>
/// The page-pair arrangement on the virtual desk: a spread's templates load when it is seen and go when the camera
/// looks away, a touched voice is heard in the recording, and the photo lands in the cache folder and opens from the
/// share panel (through a stand-in image viewer that notes what it was asked to open).
/// </summary>
[Collection("Window")]
[Trait("Kind", "Window")]
public sealed class PairSceneWindowTests
{
    [Fact]
    public void SpreadsComeAndGoTheVoiceIsHeardAndThePhotoOpensFromTheSharePanel()
    {
        using var run = new WindowRun();
        var bin = Directory.CreateDirectory(Path.Combine(run.Folder, "bin")).FullName;
        var opened = Path.Combine(run.Folder, "opened.txt");
        var viewer = Path.Combine(bin, "xdg-open");
        File.WriteAllText(viewer, $"#!/bin/sh\necho \"$@\" >> '{opened}'\n");
        if (OperatingSystem.IsLinux()) File.SetUnixFileMode(viewer, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        run.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        var wav = Path.Combine(run.Folder, "pair.wav");
        var (exit, output) = run.Run(new WindowSteps()
            .Wait(1)
            .Click("Warning1OK")
            .Wait(0.3)
            .Click("Warning2OK")
            // The tracker takes the pages' features first: long on a busy machine.
            .LookAtPage("b-1")
            .UntilLog("page created: Target b-1", 60)
            .Wait(1)
            .Touch("Voice PB_1")
            .Wait(4)
            .LookAway()
            // The tracker's word on a page comes apart from the frames: seconds on a busy machine.
            .UntilLog("page destroyed: Target b-1", 30)
            .LookAtPage("d-1")
            .UntilLog("page created: Target d-1", 30)
            .Wait(1)
            .Click("PhotoButton")
            .Wait(1)
            .Click("Open")
            .UntilLog("share Open: opened", 5), "--scene", "PairScene", "--record-audio", wav);

        Assert.True(exit == 0, $"exit code {exit}\n{output}");
        var log = File.ReadAllText(run.LogFile);
        Assert.Contains("page destroyed: Target b-2", log);
        var photo = Path.Combine(run.Folder, "cache", "pelko", "Pelko.png");
        Assert.True(File.Exists(photo), "no Pelko.png in the cache folder");
        Assert.Equal(photo, File.ReadAllText(opened).Trim());
        var voice = RecordedSound.Find(ClipDecoder.Decode(wav)!, Path.Combine(RepositoryContent.Folder, "audio", "narration", "ko", "2_1.ogg"));
        Assert.True(voice.Score > 0.8, $"the touched voice is not in the recording (likeness {voice.Score:F2})");
    }
}
