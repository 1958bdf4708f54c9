// The self-update against the hall over HTTPS: progress, chunked write, verification, installer, quit.
using System.Security.Cryptography;
using Corvex;
using Lumora.Engine.Scene;
using Lumora.Engine.Hosting;
using Lumora.Engine.Testing;
using Lumora.LocalHall.Web;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Lumora.Tests.Startup;

/// <summary>
/// Runs the client's self-update from end to end: a real hall web server publishes a signed
/// package, and the loader scene on a headless host downloads, writes, verifies and installs it,
/// then quits. The loader tests share one order: start the hall, set its version and publish, spoil
/// something if the case asks for it, then build the rig, start it and pump frames until a dialog
/// text or the quit request appears. Two tests build the update dialog by hand instead, one to open
/// it without a version and one to look at chunked writing alone. Results are read from the dialog,
/// the host's log, the package path and the recording installer.
/// </summary>
public sealed class UpdateTests
{
    /// <summary>
    /// Shares logged while 10,000 bytes are written in 4,096-byte chunks: 4,096 is 40.96 %, 8,192
    /// is 81.92 %, and the last 1,808 bytes complete it.
    /// </summary>
    private static readonly string[] TenThousandChunks = ["41.0 %", "81.9 %", "100.0 %"];

    /// <summary>A package route that sends the first half, then waits for the gate before the rest.</summary>
    private static Action<Microsoft.AspNetCore.Routing.IEndpointRouteBuilder> GatedPackage(byte[] package, Task gate) => app =>
        app.MapGet("/gated/Veska.apk", async (HttpContext context) =>
        {
            // The full length is declared before any byte is sent, so the client can work out a
            // share: 5,000 of 10,000 gives the 50.00 % the tests wait for.
            context.Response.ContentLength = package.Length;
            await context.Response.Body.WriteAsync(package.AsMemory(0, package.Length / 2));
            // Pushes the first half onto the wire before the wait; left in a buffer, it might not
            // reach the client and the 50 % state would not appear.
            await context.Response.Body.FlushAsync();
            // Tied to the request, so a client that hangs up ends the wait even if the gate is
            // still shut.
            await gate.WaitAsync(context.RequestAborted);
            await context.Response.Body.WriteAsync(package.AsMemory(package.Length / 2));
        });

    /// <summary>
    /// Picks the write-progress lines out of the log. The bare step lines "1" to "4" lack the
    /// suffix, and an empty line fails the first test, so the index is not reached.
    /// </summary>
    private static bool IsPercent(string line) => line.EndsWith(" %", StringComparison.Ordinal) && char.IsDigit(line[0]);

    /// <summary>
    /// The successful path, held at half the download so the intermediate dialog state can be
    /// checked without racing the server.
    /// </summary>
    [Fact]
    public async Task A_new_version_downloads_with_progress_writes_in_chunks_verifies_installs_and_quits()
    {
        var package = RandomNumberGenerator.GetBytes(10_000);
        var gate = new TaskCompletionSource();
        await using var hall = await RunningHall.StartAsync(endpoints: GatedPackage(package, gate.Task));
        hall.Server.Settings.Version = "2.0";
        hall.Server.Packages.Publish(package, "2.0");
        // The gated route serves the same bytes that were published, so the signature made for the
        // published package still fits them.
        var update = StartupRig.HallUpdate(hall, packageUrl: hall.Https("/gated/Veska.apk").AbsoluteUri,
            signatureUrl: hall.Server.PackageAddress.AbsoluteUri + ".sig");
        // Declared after the hall and therefore disposed before it: the client goes away while its
        // server is still up.
        using var rig = new StartupRig(StartupRig.Trusting(hall), update);
        // The gate is opened in the finally block, so a failed assertion here does not leave the
        // server's handler waiting on it.
        try
        {
            rig.Start();
            rig.Until(() => rig.DialogText == "Downloading...\n50.00 %", "half the package has arrived");
            Assert.Equal("50.00 %", rig.Dialog.percent!.Value);
            Assert.Equal(0.5f, rig.Dialog.slider!.Value);
            // With half the bytes received there is no file yet; the package does not appear at
            // its path while the download is running.
            Assert.False(File.Exists(rig.PackagePath));
        }
        finally { gate.TrySetResult(); }

        rig.Until(() => rig.Host.Quit.QuitRequested, "the app quits");
        var installed = Assert.Single(rig.Installer.Installed);
        Assert.Equal(rig.PackagePath, installed.Path);
        // The recorder read these bytes from disk at the moment of installation, so this compares
        // what an installer would really have been given.
        Assert.Equal(package, installed.Bytes);
        Assert.Equal(UpdateDialog.SavedText, rig.DialogText);
        Assert.Equal(1f, rig.Dialog.slider!.Value);
        Assert.True(rig.InLoader);

        var infos = rig.Host.Log.Infos;
        Assert.Equal(TenThousandChunks, infos.Where(IsPercent));
        // Takes the six lines from the start marker on, so a missing, extra or reordered step
        // breaks the comparison.
        var install = infos.SkipWhile(l => l != "installApp started").Take(6);
        Assert.Equal(["installApp started", "1", "2", "3", "4", "end"], install);
        Assert.Empty(rig.Host.Log.Errors);
    }

    public enum Broken
    {
        /// <summary>
        /// The cases on this line get past the package download and must end with the verification
        /// text.
        /// </summary>
        TamperedPackage, StrangersStatement, OlderVersion, BareSignature, MissingSignature, PlainHttpStatement,
        /// <summary>
        /// These cases must end with the download text, as the package itself does not arrive in
        /// full or is refused.
        /// </summary>
        TruncatedBody, UnreachableServer, TooLarge, NoPackage, PlainHttpPackage,
    }

    /// <summary>
    /// Each case is paired with a fragment of the error it must log, which shows that the update
    /// failed for the intended reason and not for some other one.
    /// </summary>
    [Theory]
    [InlineData(Broken.TamperedPackage, "does not match its signed digest")]
    [InlineData(Broken.StrangersStatement, "the signature does not match the statement")]
    [InlineData(Broken.OlderVersion, "rejected and deleted: the package is signed for version \"0.9\", not \"2.0\"")]
    [InlineData(Broken.BareSignature, "not a signed statement")]
    [InlineData(Broken.MissingSignature, "no signature")]
    [InlineData(Broken.PlainHttpStatement, "Update signature download failed: the address is not https but http")]
    [InlineData(Broken.TruncatedBody, "Update download failed")]
    [InlineData(Broken.UnreachableServer, "Update download failed")]
    [InlineData(Broken.TooLarge, "larger than the limit")]
    [InlineData(Broken.NoPackage, "HTTP 404")]
    [InlineData(Broken.PlainHttpPackage, "Update download failed: the address is not https but http")]
    public async Task A_package_that_is_broken_or_does_not_verify_is_deleted_and_nothing_is_installed(Broken broken, string logged)
    {
        var package = RandomNumberGenerator.GetBytes(10_000);
        await using var hall = await RunningHall.StartAsync(http: true, endpoints: app => app.MapGet("/cut/Veska.apk", async (HttpContext context) =>
        {
            // Promises 10,000 bytes while 6,000 are sent, so the client can tell that the body was
            // cut short.
            context.Response.ContentLength = package.Length;
            await context.Response.Body.WriteAsync(package.AsMemory(0, 6_000));
            await context.Response.Body.FlushAsync();
            context.Abort();
        }));
        // Newer than the rig's default client version "1.0", which is what makes the loader open
        // the update dialog.
        hall.Server.Settings.Version = "2.0";
        // The version file names 2.0 beside a package its publisher signed for 0.9: an older package, correctly signed.
        if (broken != Broken.NoPackage) hall.Server.Packages.Publish(package, broken == Broken.OlderVersion ? "0.9" : "2.0");
        var packages = hall.Server.Packages;
        // Works on the files Publish has written, so it must come after it. Cases not listed are
        // broken by the publish step above or by the settings below.
        switch (broken)
        {
            case Broken.TamperedPackage:
                // One bit of one byte changes and the length stays 10,000, so the size gives
                // nothing away and the digest has to catch it.
                var altered = (byte[])package.Clone();
                altered[1234] ^= 0x20;
                File.WriteAllBytes(packages.PackagePath, altered);
                break;
            case Broken.StrangersStatement:
                // The statement is right in content, with the same package and version, and
                // differs from a good one just in the key that signed it.
                using (var keyFolder = new TempFolder())
                using (var stranger = UpdateSigningKey.LoadOrCreate(keyFolder.Path, _ => { }))
                    File.WriteAllBytes(packages.SignaturePath, UpdateStatement.Of(package, "2.0").SignWith(stranger));
                break;
            case Broken.BareSignature:
                // Signed with the hall's own key, but over the raw package bytes and with no
                // statement around it, so it carries no version to check.
                File.WriteAllBytes(packages.SignaturePath, hall.Server.SigningKey.Sign(package));
                break;
            case Broken.MissingSignature:
                File.Delete(packages.SignaturePath);
                break;
        }
        var signature = hall.Server.PackageAddress.AbsoluteUri + ".sig";
        // Not null here because the hall was started with http: true.
        var plain = hall.Server.HttpBaseAddress!;
        // Cases already broken on the server use the plain settings. TooLarge sets a limit of
        // 5,000 bytes against a package of 10,000.
        var update = broken switch
        {
            Broken.TruncatedBody => StartupRig.HallUpdate(hall, hall.Https("/cut/Veska.apk").AbsoluteUri, signature),
            Broken.UnreachableServer => StartupRig.HallUpdate(hall, $"https://127.0.0.1:{RefusingPort.Shared.Port}/update/Veska.apk"),
            Broken.TooLarge => StartupRig.HallUpdate(hall, maxBytes: 5_000),
            Broken.PlainHttpPackage => StartupRig.HallUpdate(hall, new Uri(plain, "update/Veska.apk").AbsoluteUri, signature),
            Broken.PlainHttpStatement => StartupRig.HallUpdate(hall, signatureUrl: new Uri(plain, "update/Veska.apk.sig").AbsoluteUri),
            _ => StartupRig.HallUpdate(hall),
        };
        using var rig = new StartupRig(StartupRig.Trusting(hall), update);
        // A package left by an earlier update must not survive a failed one either; and a data folder that does
        // not exist yet is no error of its own.
        if (broken == Broken.NoPackage) Directory.Delete(rig.DataFolder, recursive: true);
        else File.WriteAllBytes(rig.PackagePath, [1, 2, 3]);

        rig.Start();
        // Waiting for either text lets a wrong kind of failure show up in the comparison further
        // down rather than as a timeout.
        var failures = new[] { UpdateDialog.DownloadFailedText, UpdateDialog.VerifyFailedText };
        rig.Until(() => rig.UpdateDialogObject.ActiveSelf && failures.Contains(rig.DialogText), "the update fails");
        // Gives a late install or quit time to happen before the checks that neither did.
        rig.Host.AdvanceSeconds(1);

        // Covers the three-byte leftover planted above as well as anything this update wrote.
        Assert.False(File.Exists(rig.PackagePath));
        Assert.Empty(rig.Installer.Installed);
        Assert.False(rig.Host.Quit.QuitRequested);
        Assert.True(rig.UpdateDialogObject.ActiveSelf);
        Assert.True(rig.Dialog.closeButton!.ActiveInHierarchy);
        Assert.Contains(rig.Host.Log.Errors, l => l.Contains(logged, StringComparison.Ordinal));
        Assert.DoesNotContain("installApp started", rig.Host.Log.Infos);
        Assert.DoesNotContain(rig.Host.Log.Errors, l => l.Contains("could not be deleted", StringComparison.Ordinal));
        var expected = broken is Broken.TamperedPackage or Broken.StrangersStatement or Broken.OlderVersion or Broken.BareSignature
            or Broken.MissingSignature or Broken.PlainHttpStatement
            ? UpdateDialog.VerifyFailedText : UpdateDialog.DownloadFailedText;
        Assert.Equal(expected, rig.DialogText);

        // Closing the dialog after a failure must hide it without quitting the app.
        rig.Host.Click("Canvas/UpdateDialog/Panel/CloseButton");
        Assert.False(rig.UpdateDialogObject.ActiveSelf);
        Assert.False(rig.Host.Quit.QuitRequested);
    }

    /// <summary>The refused-login path opens the dialog with no version: it reads the version file itself.</summary>
    [Theory]
    [InlineData("2.0", true)]
    [InlineData("0.9", false)]
    public async Task Opened_without_a_version_the_dialog_installs_only_a_package_signed_for_the_one_the_version_file_names(string signedFor, bool installed)
    {
        await using var hall = await RunningHall.StartAsync();
        hall.Server.Settings.Version = "2.0";
        hall.Server.Packages.Publish(RandomNumberGenerator.GetBytes(3_000), signedFor);
        using var data = new TempFolder();
        using var host = new HeadlessHost(new HeadlessOptions { App = new AppInfo { Version = "1.0", PersistentDataPath = data.Path } });
        using var http = new HttpService(StartupRig.Trusting(hall));
        var installer = new RecordingInstaller();
        // There is no loader scene here, so the test fills in by hand the fields it relies on, and
        // does so before the first frame runs.
        var dialog = new SceneObject(host.Runtime, "UpdateDialog").AddComponent<UpdateDialog>();
        dialog.text = new SceneObject(host.Runtime, "Text").AddComponent<Lumora.Engine.UI.Text>();
        dialog.http = http;
        dialog.settings = StartupRig.HallUpdate(hall);
        dialog.url = dialog.settings.PackageUrl;
        dialog.installer = installer;
        host.AdvanceFrames(1);
        using (host.Runtime.Enter()) dialog.Upgrade();

        var ends = new[] { UpdateDialog.VerifyFailedText, UpdateDialog.DownloadFailedText };
        // Ends on success or on either failure, so a wrong outcome is reported by the next
        // assertion; on a timeout the whole log becomes the message.
        Assert.True(host.RunUntilReal(() => host.Quit.QuitRequested || ends.Contains(dialog.text.Value), TimeSpan.FromSeconds(20)), string.Join("\n", host.Log.Lines));
        Assert.Equal(installed, host.Quit.QuitRequested);
        Assert.Equal(installed ? 1 : 0, installer.Installed.Count);
        if (!installed) Assert.Contains(host.Log.Errors, l => l.Contains("signed for version \"0.9\", not \"2.0\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Closes the dialog at 50 % and then lets the server send the rest, to show that the abandoned
    /// download has no later effect.
    /// </summary>
    [Fact]
    public async Task Closing_during_the_download_stops_the_progress_and_writes_nothing()
    {
        var package = RandomNumberGenerator.GetBytes(10_000);
        var gate = new TaskCompletionSource();
        await using var hall = await RunningHall.StartAsync(endpoints: GatedPackage(package, gate.Task));
        hall.Server.Settings.Version = "2.0";
        hall.Server.Packages.Publish(package, "2.0");
        var update = StartupRig.HallUpdate(hall, hall.Https("/gated/Veska.apk").AbsoluteUri, hall.Server.PackageAddress.AbsoluteUri + ".sig");
        using var rig = new StartupRig(StartupRig.Trusting(hall), update);
        try
        {
            rig.Start();
            rig.Until(() => rig.DialogText.EndsWith("50.00 %", StringComparison.Ordinal), "the download is under way");
            rig.Host.Click("Canvas/UpdateDialog/Panel/CloseButton");
            Assert.False(rig.UpdateDialogObject.ActiveSelf);
            Assert.Null(rig.Dialog.www);
        }
        finally { gate.TrySetResult(); }

        // Taken after the gate has opened, as the reference for spotting any progress that arrives
        // late.
        var shown = rig.DialogText;
        // The condition never holds, so this pumps frames for the full 400 ms of real time, in
        // which the second half could arrive.
        rig.Host.RunUntilReal(() => false, TimeSpan.FromMilliseconds(400));
        Assert.Equal(shown, rig.DialogText);
        Assert.False(File.Exists(rig.PackagePath));
        Assert.Empty(rig.Installer.Installed);
        Assert.False(rig.Host.Quit.QuitRequested);
        // Percent lines are logged as chunks are written, so their absence shows that no writing
        // began.
        Assert.DoesNotContain(rig.Host.Log.Infos, IsPercent);
    }

    [Fact]
    public async Task A_failing_installer_is_logged_and_the_app_still_quits()
    {
        await using var hall = await RunningHall.StartAsync();
        hall.Server.Settings.Version = "2.0";
        hall.Server.Packages.Publish(RandomNumberGenerator.GetBytes(3_000), "2.0");
        using var rig = new StartupRig(StartupRig.Trusting(hall), StartupRig.HallUpdate(hall));
        // Set before the start, so the exception is already in place when the package reaches the
        // installer.
        rig.Installer.FailWith = new InvalidOperationException("no handler for packages");
        rig.Start();
        rig.Until(() => rig.Host.Quit.QuitRequested, "the app quits");
        Assert.Contains("exception: no handler for packages", rig.Host.Log.Errors);
        // Leaving out the host's quit lines, the last entry is the closing marker: the install
        // sequence ran to its end in spite of the exception.
        Assert.Equal("end", rig.Host.Log.Infos.Last(l => !l.StartsWith("Application quit", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Covers a short last chunk, an exact fit and one byte over. For 8,193 bytes the second chunk
    /// reaches 99.99 %, which rounds to 100.0, and the single remaining byte logs 100.0 again.
    /// </summary>
    [Theory]
    [InlineData(10_000, new[] { "41.0 %", "81.9 %", "100.0 %" })]
    [InlineData(4_096, new[] { "100.0 %" })]
    [InlineData(8_193, new[] { "50.0 %", "100.0 %", "100.0 %" })]
    public void The_package_is_written_in_chunks_of_4096_bytes(int size, string[] shares)
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        var dialog = new SceneObject(host.Runtime, "UpdateDialog").AddComponent<UpdateDialog>();
        host.AdvanceFrames(1);
        var bytes = RandomNumberGenerator.GetBytes(size);
        var path = Path.Combine(folder.Path, "Veska.apk");

        // Called directly and checked without running another frame, so writing, logging and the
        // removal of the file must be complete on return.
        dialog.WriteAllBytes(path, bytes, UpdateDialog.ChunkSize);

        Assert.Equal(shares, host.Log.Infos.Where(IsPercent));
        // No key is set, so the written package fails its check and is removed again.
        Assert.False(File.Exists(path));
        Assert.Contains(host.Log.Errors, l => l.Contains("no verification key is set", StringComparison.Ordinal));
    }
}
