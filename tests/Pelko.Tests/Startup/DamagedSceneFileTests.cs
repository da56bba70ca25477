using Pelko.Engine.Assets;
using Pelko.Engine.Scenes;
using Pelko.Engine.Time;
using Pelko.Startup;

namespace Pelko.Tests.Startup;

/// <summary>
/// The engine's loader over the shipped title scene and a shipped template, each damaged a few hundred ways, in a
/// content folder that is the repository's (linked) but for that file: every copy loads or is refused with a
/// <see cref="SceneDataException"/>, never another fault.
/// </summary>
public sealed class DamagedSceneFileTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public void Dispose()
    {
        // The links go first, so removing the folder can never reach the repository's content.
        foreach (var entry in Directory.EnumerateFileSystemEntries(_folder.Path, "*", SearchOption.AllDirectories).Reverse())
        {
            if (new FileInfo(entry).LinkTarget is null) continue;
            if (Directory.Exists(entry)) Directory.Delete(entry);
            else File.Delete(entry);
        }
        _folder.Dispose();
    }

    [Theory]
    [InlineData("scenes/Title.json", 1)]
    [InlineData("templates/UI/Captions.json", 2)]
    public void ADamagedSceneOrTemplateLoadsOrIsRefusedWithItsFault(string file, int seed)
    {
        var root = Path.Combine(_folder.Path, "content");
        Mirror(RepositoryContent.Folder, root, file.Split('/'));
        var original = File.ReadAllBytes(Path.Combine(RepositoryContent.Folder, file));

        foreach (var (number, bytes) in Mutations.Of(original, 300, seed))
        {
            File.WriteAllBytes(Path.Combine(root, file), bytes);
            var content = new ContentStore(root);
            content.Types.Add(typeof(IntroController).Assembly);
            var world = new Headless(content).World;
            try
            {
                if (file.StartsWith("scenes/", StringComparison.Ordinal)) world.Scenes.LoadNow(Path.GetFileNameWithoutExtension(file));
                else world.Instantiate(content.LoadTemplate(Path.ChangeExtension(file["templates/".Length..], null)));
            }
            catch (SceneDataException)
            {
            }
            catch (Exception e)
            {
                Assert.Fail($"copy {number} of {file} (seed {seed}): {e}");
            }
        }
    }

    /// <summary>Links every entry of <paramref name="from"/> into <paramref name="into"/> but those on the way to the file, which are folders of their own.</summary>
    private static void Mirror(string from, string into, string[] path)
    {
        Directory.CreateDirectory(into);
        foreach (var entry in Directory.EnumerateFileSystemEntries(from))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(into, name);
            if (name == path[0])
            {
                if (path.Length > 1) Mirror(entry, target, path[1..]);
            }
            else if (Directory.Exists(entry)) Directory.CreateSymbolicLink(target, entry);
            else File.CreateSymbolicLink(target, entry);
        }
    }
}
