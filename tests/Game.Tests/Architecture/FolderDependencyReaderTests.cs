/*
 * Each test writes a few tiny C# sources into its own temporary folder, runs
 * FolderDependencies.Read over it and checks the references, pairs or cycles that come back. The
 * sources are read as text and never compiled, so they may name things that exist nowhere, such as
 * x.Wallet. The first segment of each path is the folder being tested, and Read passes over files
 * that lie directly in the root.
 */
namespace KelvoChase.Game.Tests.Architecture;

/// <summary>The reader behind the folder check: what counts as a use and what does not.</summary>
public sealed class FolderDependencyReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the fresh Guid gives every test an empty
    /// folder of its own.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "kelvo-folders-" + Guid.NewGuid().ToString("N"));

    public FolderDependencyReaderTests() => Directory.CreateDirectory(m_Folder);

    public void Dispose() => Directory.Delete(m_Folder, recursive: true);

    /// <summary>
    /// Takes a path relative to the temporary folder, such as "Mid/Sub/Screen.cs". The parent
    /// folders are created first because File.WriteAllText does not create them.
    /// </summary>
    private void Write(string path, string code)
    {
        var full = Path.Combine(m_Folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, code);
    }

    [Fact]
    public void ATypeNamedInAnotherFolderIsAUseEvenWithoutAUsing()
    {
        Write("Low/Wallet.cs", "namespace KelvoChase.Game.Low;\npublic sealed class Wallet { }\n");
        Write("High/Shop.cs", "namespace KelvoChase.Game.High;\ninternal sealed class Shop { Wallet m_Wallet; }\n");

        var references = FolderDependencies.Read(m_Folder);

        // Exactly one reference also shows that a file's own namespace line and its own types do
        // not count as uses.
        var only = Assert.Single(references);
        Assert.Equal(("High", "Low", "High/Shop.cs", "Wallet"), (only.From, only.To, only.File, only.Name));
        Assert.Empty(FolderDependencies.TwoWayPairs(references));
    }

    [Fact]
    public void NamesInCommentsStringsAndAfterADotAreNotUses()
    {
        Write("Low/Wallet.cs", "namespace KelvoChase.Game.Low;\npublic sealed class Wallet { }\n");
        // The string b reads @"Wallet""" in the written file: the doubled quote belongs to the
        // text and the third one closes it. x.Wallet is passed over because the name follows a
        // dot.
        Write("High/Shop.cs",
            "namespace KelvoChase.Game.High;\n// Wallet\n/* Wallet */\ninternal sealed class Shop { string a = \"Wallet\"; string b = @\"Wallet\"\"\"; char c = 'W'; int d = x.Wallet; }\n");

        Assert.Empty(FolderDependencies.Read(m_Folder));
    }

    [Fact]
    public void TheHoleOfAnInterpolatedStringIsCode()
    {
        Write("Low/Wallet.cs", "namespace KelvoChase.Game.Low;\npublic static class Wallet { public static int coins; }\n");
        // Stripping leaves Wallet.coins from the hole and drops the word after it. Only Wallet is
        // reported, since coins has no capital and follows a dot.
        Write("High/Shop.cs", "namespace KelvoChase.Game.High;\ninternal sealed class Shop { string a = $\"{Wallet.coins} coins\"; }\n");

        Assert.Equal("Wallet", Assert.Single(FolderDependencies.Read(m_Folder)).Name);
    }

    [Fact]
    public void AUsingOrAFullNameIsAUse()
    {
        Write("Low/Wallet.cs", "namespace KelvoChase.Game.Low;\npublic sealed class Wallet { }\n");
        Write("High/A.cs", "using KelvoChase.Game.Low;\nnamespace KelvoChase.Game.High;\ninternal sealed class A { }\n");
        // Other is declared nowhere, so only the spelled-out KelvoChase.Game.Low can make this
        // file a use.
        Write("High/B.cs", "namespace KelvoChase.Game.High;\ninternal sealed class B { object o = new KelvoChase.Game.Low.Other(); }\n");

        var references = FolderDependencies.Read(m_Folder);

        Assert.Equal(["High/A.cs", "High/B.cs"], references.Where(r => r.To == "Low").Select(r => r.File).Distinct().Order());
    }

    [Fact]
    public void ANameQualifiedByTheLastPartOfItsNamespaceIsAUse()
    {
        Write("Low/Options.cs", "namespace KelvoChase.Game.Low;\npublic static class Options { public static bool still; }\n");
        Write("Mid/Sub/Screen.cs", "namespace KelvoChase.Game.Mid.Sub;\npublic static class Screen { }\n");
        // Screen is matched by the last part of its namespace, Sub, but belongs to the top folder
        // Mid. That is why the name expected below is Sub.Screen and not Mid.Sub.Screen.
        Write("High/Shop.cs", "namespace KelvoChase.Game.High;\ninternal sealed class Shop { bool a = Low.Options.still; object b = Mid.Sub.Screen; }\n");

        var references = FolderDependencies.Read(m_Folder);

        Assert.Equal(["Low.Options", "Sub.Screen"], references.Select(r => r.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void AShadowedPrivateTypeIsNotAUse()
    {
        // Read leaves private types out of its table of declared names, so Entry in Shop finds no
        // folder to point to.
        Write("Low/Wallet.cs", "namespace KelvoChase.Game.Low;\npublic sealed class Outer { private sealed class Entry { } }\n");
        Write("High/Shop.cs", "namespace KelvoChase.Game.High;\ninternal sealed class Shop { Entry m_Entry; }\n");

        Assert.Empty(FolderDependencies.Read(m_Folder));
    }

    [Fact]
    public void ThreeFoldersInARingAreOneCycleWithoutAnyTwoWayPair()
    {
        Write("A/One.cs", "namespace KelvoChase.Game.A;\npublic sealed class One { Two t; }\n");
        Write("B/Two.cs", "namespace KelvoChase.Game.B;\npublic sealed class Two { Three t; }\n");
        Write("C/Three.cs", "namespace KelvoChase.Game.C;\npublic sealed class Three { One o; }\n");
        // D uses A, but nothing in the ring leads back to D, so it must stay out of the cycle.
        Write("D/Four.cs", "namespace KelvoChase.Game.D;\npublic sealed class Four { One o; }\n");

        var references = FolderDependencies.Read(m_Folder);

        Assert.Empty(FolderDependencies.TwoWayPairs(references));
        Assert.Equal(["A", "B", "C"], Assert.Single(FolderDependencies.Cycles(references)));
    }

    [Fact]
    public void TwoFoldersUsingEachOtherAreAPairAndItsUsesAreNamed()
    {
        Write("A/One.cs", "namespace KelvoChase.Game.A;\npublic sealed class One { Two t; }\n");
        Write("B/Two.cs", "namespace KelvoChase.Game.B;\npublic sealed class Two { One o; }\n");

        var references = FolderDependencies.Read(m_Folder);

        // The edges A to B and B to A give one pair, listed with the ordinally smaller name first.
        Assert.Equal([("A", "B")], FolderDependencies.TwoWayPairs(references));
        var text = FolderDependencies.Describe(references, "A", "B");
        Assert.Contains("A/One.cs: Two", text);
        Assert.Contains("B/Two.cs: One", text);
    }
}
