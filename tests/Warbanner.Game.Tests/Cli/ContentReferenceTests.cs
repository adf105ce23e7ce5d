/*
 * Holds the committed docs/content.md to the text ContentReference.Write generates from the game's
 * content assemblies, with line endings normalised on both sides so that a checkout's newline
 * style cannot fail it.
 */
using Warbanner.Engine.Content;

namespace Warbanner.Game.Tests.Cli;

public sealed class ContentReferenceTests
{
    [Fact]
    public void The_committed_content_reference_matches_the_fields_content_can_set()
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test output folder to the one holding the solution file; null means the
        // root was passed without finding it.
        while (repo is not null && !File.Exists(Path.Combine(repo.FullName, "Warbanner.sln")))
        {
            repo = repo.Parent;
        }

        Assert.NotNull(repo);
        using var generated = new StringWriter();
        ContentReference.Write(generated, GameAssembly.ContentAssemblies);
        var committed = File.ReadAllText(Path.Combine(repo!.FullName, "docs", "content.md"));

        Assert.True(
            committed.ReplaceLineEndings() == generated.ToString().ReplaceLineEndings(),
            "docs/content.md is stale: run `dotnet run --project src/Warbanner.Desktop -- --content-reference > docs/content.md`");
    }
}
