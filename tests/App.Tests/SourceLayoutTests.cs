using System.Text.RegularExpressions;

namespace ShopYard.App.Tests;

/// <summary>A class can be found from its name in one step: every top-level type of src lives in the file of its name.</summary>
public partial class SourceLayoutTests
{
    // Top-level declarations start at column 0 under a file-scoped namespace; nested types are indented.
    [GeneratedRegex(@"^(?:(?:public|internal|file|sealed|static|abstract|readonly|partial|unsafe|ref|record)\s+)*(?:class|struct|interface|enum|record|delegate\s+[\w<>\[\],.? ]+?)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    [GeneratedRegex(@"/\*.*?\*/|//[^\n]*|""(?:\\.|[^""\\])*""", RegexOptions.Singleline)]
    private static partial Regex CommentsAndStrings();

    /// <summary>The top-level types declared in <paramref name="source"/>, comments and string literals left out.</summary>
    internal static IEnumerable<string> TopLevelTypes(string source) =>
        TopLevelType().Matches(CommentsAndStrings().Replace(source, "")).Select(m => m.Groups[1].Value);

    [Fact]
    public void Every_top_level_type_in_src_lives_in_the_file_of_its_name()
    {
        var src = Path.Combine(ExecutableRun.RepositoryRoot, "src");
        var misplaced = new List<string>();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(src, file);
            if (relative.Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj")) continue;
            // A partial file Name.Topic.cs belongs to Name.
            var owner = Path.GetFileNameWithoutExtension(file).Split('.')[0];
            misplaced.AddRange(TopLevelTypes(File.ReadAllText(file)).Where(t => t != owner).Select(t => $"{relative}: {t}"));
        }
        Assert.True(misplaced.Count == 0, "types in a file of another name:\n" + string.Join("\n", misplaced));
    }

    [Theory]
    [InlineData("namespace N;\npublic sealed class A\n{\n    sealed class Nested { }\n}\n", new[] { "A" })]
    [InlineData("namespace N;\ninternal readonly record struct P(int X);\npublic enum E { One }\n", new[] { "P", "E" })]
    [InlineData("namespace N;\n// class Commented\n/* public class Block */\nstatic partial class S { const string T = \"\\nclass Quoted\"; }\n", new[] { "S" })]
    [InlineData("namespace N;\npublic delegate void Handler(int x);\n", new[] { "Handler" })]
    public void The_scan_sees_top_level_declarations_only(string source, string[] expected) =>
        Assert.Equal(expected, TopLevelTypes(source));
}
