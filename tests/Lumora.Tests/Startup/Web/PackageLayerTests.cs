// Package verification and the installer hand-over.
using System.Security.Cryptography;
using System.Text;
using Corvex;

namespace Lumora.Tests.Startup;

/// <summary>
/// Covers PackageVerifier with one table of good and bad inputs, and ProcessPackageInstaller with a
/// shell script that records what it was started with. Real keys and files are used throughout, in
/// a temp folder of each test's own.
/// </summary>
public sealed class PackageLayerTests
{
    /// <summary>A statement written out by hand, so the test holds the format the hall and the client agree on.</summary>
    private static byte[] Statement(ECDsa key, string version, long length, byte[] digest, string? sendInstead = null)
    {
        // The order of the lines, the single line feeds and the lower-case hex all belong to the
        // signed text, so changing any of them here breaks verification. A 10,000-byte package
        // gives the line "length: 10000".
        var body = "lumora-update-statement 1\nversion: " + version + "\nlength: " + length + "\nsha256: " + Convert.ToHexStringLower(digest) + "\n";
        // The signature covers the body up to and including its last line feed, but not the
        // signature line itself. The fixed-field form gives 64 raw bytes on P-256, where DER would
        // vary in length.
        var signature = key.SignData(Encoding.UTF8.GetBytes(body), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        // Passing sendInstead pairs a signature over one body with the text of another, which
        // imitates a statement edited after signing.
        return Encoding.UTF8.GetBytes((sendInstead ?? body) + "signature: " + Convert.ToBase64String(signature) + "\n");
    }

    [Fact]
    public void Only_the_publishers_unaltered_package_stated_for_the_named_version_verifies()
    {
        using var folder = new TempFolder();
        using var publisher = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var stranger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var bigKey = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        var package = RandomNumberGenerator.GetBytes(10_000);
        var digest = SHA256.HashData(package);
        var path = Path.Combine(folder.Path, "Veska.apk");
        var good = Statement(publisher, "2.0", package.Length, digest);
        var tampered = (byte[])package.Clone();
        // Flipping one bit keeps the length at 10,000, so only the digest can reveal the change.
        // The copy leaves the good package intact for the other cases.
        tampered[5_000] ^= 1;
        var publicKey = Convert.ToBase64String(publisher.ExportSubjectPublicKeyInfo());
        var goodText = Encoding.UTF8.GetString(good);

        // Each case names part of the expected reason, so a bad input has to fail at the intended
        // check and not by accident at another. In "version edited after signing", for example,
        // the text sent says 2.0 but the signature was made over 0.9, so it must fail on the
        // signature and not on the version.
        var cases = new (string name, string key, byte[]? statement, byte[] content, bool valid, string reason)[]
        {
            ("good", publicKey, good, package, true, "signature valid"),
            ("PEM key", publisher.ExportSubjectPublicKeyInfoPem(), good, package, true, "signature valid"),
            ("altered package", publicKey, good, tampered, false, "does not match its signed digest"),
            ("shorter package", publicKey, good, package[..9_999], false, "the package is 9999 bytes, its statement says 10000"),
            ("stranger's statement", publicKey, Statement(stranger, "2.0", package.Length, digest), package, false, "the signature does not match the statement"),
            ("older version", publicKey, Statement(publisher, "0.9", package.Length, digest), package, false, "signed for version \"0.9\", not \"2.0\""),
            ("version with a blank", publicKey, Statement(publisher, "2.0 ", package.Length, digest), package, false, "not \"2.0\""),
            ("version edited after signing", publicKey, Statement(publisher, "0.9", package.Length, digest,
                sendInstead: Encoding.UTF8.GetString(Statement(publisher, "2.0", package.Length, digest)).Split("signature: ")[0]), package, false, "does not match the statement"),
            ("bare signature of the package", publicKey, publisher.SignData(package, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation), package, false, "not a signed statement"),
            ("CRLF lines", publicKey, Encoding.UTF8.GetBytes(goodText.Replace("\n", "\r\n")), package, false, "not a signed statement"),
            ("a line more", publicKey, Encoding.UTF8.GetBytes(goodText + "note: x\n"), package, false, "not a signed statement"),
            ("cut short", publicKey, good[..^20], package, false, "not a signed statement"),
            ("no statement", publicKey, null, package, false, "no signature"),
            ("empty statement", publicKey, [], package, false, "no signature"),
            ("no key", "", good, package, false, "no verification key"),
            ("broken key", "%%%", good, package, false, "unusable"),
            ("P-384 key", Convert.ToBase64String(bigKey.ExportSubjectPublicKeyInfo()), good, package, false, "unusable"),
        };
        foreach (var (name, key, statement, content, valid, reason) in cases)
        {
            // One path is rewritten for each case, so the verifier sees exactly that case's bytes.
            File.WriteAllBytes(path, content);
            var check = new PackageVerifier(key).Verify(path, statement, "2.0");
            // The cases share one loop, so the message carries the name and the reason to tell
            // which one failed.
            Assert.True(check.Valid == valid, name + ": " + check.Reason);
            Assert.Contains(reason, check.Reason);
        }
        // A missing package yields an invalid result, not an exception.
        Assert.False(new PackageVerifier(publicKey).Verify(Path.Combine(folder.Path, "gone.apk"), good, "2.0").Valid);
    }

    [Fact]
    public async Task The_installer_gets_the_full_path_as_one_argument_with_no_shell_in_between()
    {
        // The recorder is a /bin/sh script made executable through Unix modes, so on Windows the
        // test returns without checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var record = Path.Combine(folder.Path, "args.txt");
        var script = Path.Combine(folder.Path, "installer.sh");
        // The script writes the number of arguments and then each argument, with a bar after every
        // item. One argument therefore gives "1|path|", while a path split at its blank would give
        // a higher number.
        File.WriteAllText(script, "#!/bin/sh\nprintf '%s|' \"$#\" \"$@\" > \"" + record + "\"\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The blank, the semicolon and the command substitution would each change meaning if a
        // shell parsed the path.
        var awkward = Path.Combine(folder.Path, "a b; touch pwned $(id)", "Veska.apk");
        Directory.CreateDirectory(Path.GetDirectoryName(awkward)!);
        File.WriteAllBytes(awkward, [1]);

        new ProcessPackageInstaller(script).Install(awkward);
        // The script runs in its own process, and its output file exists, still empty, before
        // printf fills it, so the wait also asks for a closing bar.
        await Wait.UntilAsync(() => File.Exists(record) && File.ReadAllText(record).EndsWith('|'), "the installer ran");
        Assert.Equal("1|" + awkward + "|", File.ReadAllText(record));
        Assert.False(File.Exists(Path.Combine(folder.Path, "pwned")));

        // ThrowsAny accepts any exception type for an installer that cannot be started, whereas
        // the missing package below must raise exactly FileNotFoundException.
        Assert.ThrowsAny<Exception>(() => new ProcessPackageInstaller(Path.Combine(folder.Path, "no-such-installer")).Install(awkward));
        Assert.Throws<FileNotFoundException>(() => new ProcessPackageInstaller(script).Install(Path.Combine(folder.Path, "missing.apk")));
    }
}
