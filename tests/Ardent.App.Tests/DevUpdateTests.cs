/*
 * Follows resource versions through three calls of DevUpdate.Publish on a temporary copy of the
 * repository's content. The content is first built into a server folder with a single shipped
 * version. The calls then share one state folder, which is how a later call can tell whether the
 * content has changed, so their order matters.
 */
using Ardent.App.Dev;
using Ardent.App;
using Ardent.Pack;

namespace Ardent.App.Tests;

/// <summary>The development environment publishes a new resource version exactly when content changed.</summary>
public class DevUpdateTests
{
    private static string RepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Ardent.sln")))
                return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("The repository root was not found.");
    }

    private static void Copy(string from, string to)
    {
        // The target must be fresh, because File.Copy throws when a file is already there.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(dest)!);
            File.Copy(file, dest);
        }
    }

    [Fact]
    public void An_edit_of_the_content_publishes_the_next_version_and_an_unchanged_start_publishes_nothing()
    {
        var root = Path.Combine(Path.GetTempPath(), "ardent-devupdate-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = Path.Combine(root, "content");
            // The test edits a script later, so it works on a copy and leaves the repository
            // alone.
            Copy(RepositoryContent(), content);
            var built = Path.Combine(root, "built");
            ContentBuilder.Build(new BuildOptions { ContentFolder = content, DataFolder = Path.Combine(root, "data"), ServerFolder = built });
            // Single also checks that the build published exactly one version.
            int shipped = Publisher.PublishedVersions(built).Single();
            var state = Path.Combine(root, "state");

            // With a new state folder the first call publishes one version above the shipped one,
            // even before any edit.
            using (var first = DevUpdate.Publish(built, content, state)!)
            {
                Assert.Equal(shipped + 1, first.ResVersion);
                Assert.True(first.Added > 0);
            }
            using (var again = DevUpdate.Publish(built, content, state)!)
            {
                Assert.Equal(shipped + 1, again.ResVersion);
                Assert.Equal(0, again.Added);
            }

            var main = Path.Combine(content, "scripts", "lua", "Game", "Main.lua");
            // A Lua comment changes the file's bytes but not what the script does.
            File.AppendAllText(main, "\n-- edited\n");
            using (var edited = DevUpdate.Publish(built, content, state)!)
            {
                Assert.Equal(shipped + 2, edited.ResVersion);
                Assert.True(edited.Added > 0);
                // Earlier versions stay published beside the new one: if 1 was shipped, the list
                // is 1, 2, 3.
                Assert.Equal([shipped, shipped + 1, shipped + 2], Publisher.PublishedVersions(edited.ServerTree));
            }
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
