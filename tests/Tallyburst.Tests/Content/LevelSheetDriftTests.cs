using Tallyburst.Tests.Data;
using Xunit;

namespace Tallyburst.Tests.Content;

[Trait("Category", TestCategory.Slow)]
public class LevelSheetDriftTests
{
    [Fact]
    public void The_level_sheets_are_what_the_level_designer_writes()
    {
        foreach (var (name, text) in Tallyburst.LevelDesigner.Program.Build(TableTestKit.RepoRoot))
        {
            string shipped = File.ReadAllText(Path.Combine(TableTestKit.RepoRoot, "content/tables", name + ".tsv"));
            Assert.True(shipped == text, $"content/tables/{name}.tsv differs from the designer's: run `dotnet run --project tools/LevelDesigner` and the table compiler");
        }
    }
}
