/*
 * Runs ContentChecker over the game's templates and fails with its list of faults.
 */
using Hush.Engine;

namespace Hush.Tests;

[Collection("World")]
public sealed class ContentTests : WorldTest
{
    [Fact]
    public void Every_template_of_the_game_loads()
    {
        ComponentTypes.RegisterAssembly(typeof(GameLauncher).Assembly);
        var root = ContentRoot.Locate();

        var faults = ContentChecker.CheckTemplates(new Resources(root));

        // Asserted before the faults, so a missing folder is reported by its path.
        Assert.True(root.Exists, $"no content folder at {root.FullPath}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
