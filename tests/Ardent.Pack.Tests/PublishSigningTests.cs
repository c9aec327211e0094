/*
 * Checks how signing and publishing combine on one server tree. Version 7 is published without a
 * key and version 8 with one, so the tree holds an unsigned and a signed revision side by side.
 * Signing the whole tree then covers both, and a missing key file or an unknown version is
 * refused.
 */
using Ardent.Engine;

namespace Ardent.Pack.Tests;

public class PublishSigningTests
{
    [Fact]
    public void Publish_with_a_key_signs_the_new_version_file_and_only_that_one()
    {
        using var f = new Fixture();
        var tree = Path.Combine(f.Root, "tree");
        var priv = Path.Combine(f.Root, "keys", "private.pem");
        var pub = Path.Combine(f.Root, "keys", "public.pem");
        Assert.Equal(0, f.Run("keygen", "--private", priv, "--public", pub).Code);
        // No key is given here on purpose: the check that version 7 has no signature depends on
        // it.
        Assert.Equal(0, f.Run("publish", "--content", f.Content, "--server", tree).Code);
        f.Write("ui/notes/a.txt", "note a, signed edition");
        // The edited note gives this publish new content, which moves the version on to 8.
        var (code, output, err) = f.Run("publish", "--content", f.Content, "--server", tree, "--sign-key", priv);
        Assert.True(code == 0, err);
        Assert.Contains("signed resource version 8", output);

        var v7 = Path.Combine(tree, Fixture.Name("Version") + "_7");
        var v8 = Path.Combine(tree, Fixture.Name("Version") + "_8");
        Assert.False(File.Exists(v7 + ContentSignature.Extension));
        Assert.True(ContentSignature.Verify(File.ReadAllBytes(v8), File.ReadAllText(v8 + ContentSignature.Extension), File.ReadAllText(pub)));
        // The signature is not taken for a published version.
        Assert.Equal([7, 8], Publisher.PublishedVersions(tree));

        // Signing the whole tree covers the earlier version too; a missing key file is a clear error.
        Assert.Equal(2, Publisher.Sign(tree, File.ReadAllText(priv)));
        Assert.True(ContentSignature.Verify(File.ReadAllBytes(v7), File.ReadAllText(v7 + ContentSignature.Extension), File.ReadAllText(pub)));
        var (missing, _, missingErr) = f.Run("publish", "--content", f.Content, "--server", tree, "--sign-key", priv + ".absent");
        Assert.Equal(1, missing);
        Assert.Contains("does not exist", missingErr);
        // The optional third argument narrows signing to one version; 99 is not in the tree.
        Assert.Throws<PackException>(() => Publisher.Sign(tree, File.ReadAllText(priv), 99));
    }
}
