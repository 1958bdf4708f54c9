// Package verification and the installer hand-over.
using System.Security.Cryptography;
using Corvex;

namespace Lumora.Tests.Startup;

/// <summary>
/// Checks two separate steps of installing an update: PackageVerifier decides whether a file
/// matches its signature under a given key, and ProcessPackageInstaller hands the file's path to an
/// installer program. The verifier is tested with a table of keys, signatures and contents written
/// to one path in turn. The installer is tested with a small shell script that records the
/// arguments it receives.
/// </summary>
public sealed class PackageLayerTests
{
    [Fact]
    public void Only_the_publishers_unaltered_package_with_its_signature_verifies()
    {
        using var folder = new TempFolder();
        using var publisher = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var stranger = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        // A valid ECDSA key, but on P-384 instead of P-256, which the verifier must refuse as
        // unusable.
        using var bigKey = ECDsa.Create(ECCurve.NamedCurves.nistP384);
        var package = RandomNumberGenerator.GetBytes(10_000);
        var path = Path.Combine(folder.Path, "Veska.apk");
        File.WriteAllBytes(path, package);
        // This format is r and s side by side at fixed width, 32 bytes each for P-256. A good
        // signature therefore has 64 bytes, and the 32-byte slice in the table is half of one.
        byte[] Sign(ECDsa key, byte[] data) => key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        var good = Sign(publisher, package);
        var tampered = (byte[])package.Clone();
        // Flips a single bit in the copy; the original array stays intact for the other rows.
        tampered[5_000] ^= 1;
        var publicKey = Convert.ToBase64String(publisher.ExportSubjectPublicKeyInfo());

        var cases = new (string key, byte[]? signature, byte[] content, bool valid, string reason)[]
        {
            (publicKey, good, package, true, "signature valid"),
            (publisher.ExportSubjectPublicKeyInfoPem(), good, package, true, "signature valid"),
            (publicKey, good, tampered, false, "does not match"),
            (publicKey, Sign(stranger, package), package, false, "does not match"),
            (publicKey, null, package, false, "no signature"),
            (publicKey, [], package, false, "no signature"),
            (publicKey, good[..32], package, false, "does not match"),
            ("", good, package, false, "no verification key"),
            ("%%%", good, package, false, "unusable"),
            (Convert.ToBase64String(bigKey.ExportSubjectPublicKeyInfo()), good, package, false, "unusable"),
        };
        foreach (var (key, signature, content, valid, reason) in cases)
        {
            // Written anew for each row, or the tampered content would stay on disk for the rows
            // after it.
            File.WriteAllBytes(path, content);
            var check = new PackageVerifier(key).Verify(path, signature);
            // Shows at most eight characters of the key; Math.Min keeps the range valid for
            // shorter ones such as "%%%".
            Assert.True(check.Valid == valid, $"{key[..Math.Min(8, key.Length)]}: {check.Reason}");
            Assert.Contains(reason, check.Reason);
        }
        // A missing file gives an invalid result instead of an exception.
        Assert.False(new PackageVerifier(publicKey).Verify(Path.Combine(folder.Path, "gone.apk"), good).Valid);
    }

    [Fact]
    public async Task The_installer_gets_the_full_path_as_one_argument_with_no_shell_in_between()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        var record = Path.Combine(folder.Path, "args.txt");
        var script = Path.Combine(folder.Path, "installer.sh");
        // Writes the number of arguments and then each argument, all followed by "|". One intact
        // path gives "1|path|", while a path split at its space would give a higher count.
        File.WriteAllText(script, "#!/bin/sh\nprintf '%s|' \"$#\" \"$@\" > \"" + record + "\"\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var awkward = Path.Combine(folder.Path, "a b; touch pwned $(id)", "Veska.apk");
        Directory.CreateDirectory(Path.GetDirectoryName(awkward)!);
        File.WriteAllBytes(awkward, [1]);

        new ProcessPackageInstaller(script).Install(awkward);
        // The script writes from its own process, so the file is polled; the check for "|" keeps a
        // file that exists but is still empty from ending the wait.
        await Wait.UntilAsync(() => File.Exists(record) && File.ReadAllText(record).EndsWith('|'), "the installer ran");
        Assert.Equal("1|" + awkward + "|", File.ReadAllText(record));
        Assert.False(File.Exists(Path.Combine(folder.Path, "pwned")));

        Assert.ThrowsAny<Exception>(() => new ProcessPackageInstaller(Path.Combine(folder.Path, "no-such-installer")).Install(awkward));
        // A missing package must be reported as FileNotFoundException exactly, whereas for a
        // missing installer program any exception will do.
        Assert.Throws<FileNotFoundException>(() => new ProcessPackageInstaller(script).Install(Path.Combine(folder.Path, "missing.apk")));
    }
}
