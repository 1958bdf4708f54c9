// Start-up against the hall over HTTPS: the version check and what each answer leads to.
using Corvex;

namespace Lumora.Tests.Startup;

/// <summary>
/// Until waits in real time for network answers, while RunUntil and AdvanceSeconds move the
/// engine's own clock, which the delay checks read. The hall is declared before the rig, so the rig
/// is disposed first, while its hall is still running.
/// </summary>
public sealed class StartupTests
{
    [Fact]
    public async Task The_same_version_shows_two_status_texts_for_a_second_then_loads_the_main_scene()
    {
        await using var hall = await RunningHall.StartAsync(defaultVersion: "1.0");
        using var rig = new StartupRig(StartupRig.Trusting(hall), StartupRig.HallUpdate(hall));
        rig.Start();
        Assert.False(rig.AlertObject.ActiveSelf);
        Assert.False(rig.UpdateDialogObject.ActiveSelf);
        Assert.Equal("loading version url", rig.Host.Log.Infos[0]);

        rig.Until(() => rig.Status == Loader.ConnectingText, "the version matched");
        // Both delays count from the moment the connecting text is seen: about 0.5 seconds to the
        // loading text and about 1 second in total to the main scene. The ranges leave room for
        // whole frames.
        var connectingAt = rig.Host.Runtime.Time.Time;
        Assert.True(rig.Host.RunUntil(() => rig.Status == Loader.LoadingText, 1));
        Assert.InRange(rig.Host.Runtime.Time.Time - connectingAt, 0.45, 0.55);
        Assert.True(rig.Host.RunUntil(() => !rig.InLoader, 1));
        Assert.InRange(rig.Host.Runtime.Time.Time - connectingAt, 0.95, 1.1);

        Assert.Equal(Loader.MainSceneName, rig.Host.Runtime.Scenes.ActiveScene);
        Assert.NotNull(rig.Host.TryFind(StartupRig.StubMainRoot));
        Assert.Null(rig.Host.TryFind("Canvas/Loader"));
        Assert.Empty(rig.Host.Log.Errors);
    }

    public enum VersionFailure { Unreachable, UntrustedCertificate, OtherHallsAuthority, PlainHttpAddress }

    [Theory]
    [InlineData(VersionFailure.Unreachable, "")]
    [InlineData(VersionFailure.UntrustedCertificate, "SSL")]
    [InlineData(VersionFailure.OtherHallsAuthority, "SSL")]
    [InlineData(VersionFailure.PlainHttpAddress, "not https")]
    public async Task A_failed_version_request_shows_the_alert_and_goes_no_further(VersionFailure failure, string reason)
    {
        // Plain HTTP is switched on so that HttpBaseAddress, needed by the PlainHttpAddress case,
        // is set. The second hall only lends its authority certificate, which does not vouch for
        // the first hall.
        await using var hall = await RunningHall.StartAsync(http: true);
        await using var other = await RunningHall.StartAsync();
        // UntrustedCertificate names no authority file and OtherHallsAuthority names the wrong
        // one; both must end in an SSL error. PlainHttpAddress has the right authority and must
        // fail on the address scheme instead.
        var http = failure switch
        {
            VersionFailure.Unreachable => new HttpSettings
            {
                AdminHttpsAddress = new Uri($"https://127.0.0.1:{RefusingPort.Shared.Port}/"), TrustedAuthorityFile = hall.Server.AuthorityCertificatePath,
            },
            VersionFailure.UntrustedCertificate => new HttpSettings { AdminHttpsAddress = hall.Server.HttpsBaseAddress },
            VersionFailure.OtherHallsAuthority => new HttpSettings
            {
                AdminHttpsAddress = hall.Server.HttpsBaseAddress, TrustedAuthorityFile = other.Server.AuthorityCertificatePath,
            },
            _ => new HttpSettings { AdminHttpsAddress = hall.Server.HttpBaseAddress!, TrustedAuthorityFile = hall.Server.AuthorityCertificatePath },
        };
        using var rig = new StartupRig(http, StartupRig.HallUpdate(hall));
        rig.Start();
        rig.Until(() => rig.AlertObject.ActiveSelf, "the alert shows");

        Assert.Equal(Loader.ErrorConnectingText, rig.AlertObject.GetComponent<AlertDialog>()!.text!.Value);
        Assert.Contains(Loader.ErrorConnectingText, rig.Host.Log.Infos);
        Assert.Contains(rig.Host.Log.Errors, l => l.StartsWith("Version request failed: ", StringComparison.Ordinal) && l.Contains(reason, StringComparison.Ordinal));
        // Two seconds is longer than the one second or so that a matching version needs to reach
        // the main scene, so a loader that carried on would have left by now.
        rig.Host.AdvanceSeconds(2);
        Assert.True(rig.InLoader);
        Assert.False(rig.UpdateDialogObject.ActiveSelf);
        Assert.Equal("", rig.Status);

        // The loader's alert ends the app on OK.
        rig.Host.Click("Canvas/AlertDialog/OkButton");
        Assert.Equal(1, rig.Host.Quit.QuitCount);
        Assert.False(rig.AlertObject.ActiveSelf);
    }

    [Theory]
    [InlineData("2.0")]
    [InlineData("1.0 ")]
    [InlineData("1.00")]
    public async Task Any_other_version_opens_the_update_dialog_and_loads_no_scene(string hallVersion)
    {
        await using var hall = await RunningHall.StartAsync();
        // The version is set before Start sends the loader to ask for it. The rig's client is
        // "1.0", so the cases "1.00" and "1.0 " show that versions are compared as exact text,
        // with no trimming or number parsing.
        hall.Server.Settings.Version = hallVersion;
        using var rig = new StartupRig(StartupRig.Trusting(hall), StartupRig.HallUpdate(hall));
        rig.Start();
        rig.Until(() => rig.UpdateDialogObject.ActiveSelf, "the update dialog opens");
        Assert.StartsWith(UpdateDialog.DownloadingText, rig.DialogText);
        Assert.Contains("pathToDownload: " + rig.PackagePath, rig.Host.Log.Infos);
        Assert.Contains(rig.DataFolder + "temp", rig.Host.Log.Infos);
        rig.Host.AdvanceSeconds(2);
        Assert.True(rig.InLoader);
        Assert.False(rig.AlertObject.ActiveSelf);
    }

    /// <summary>
    /// The key lookup is case-sensitive, so "m" is not taken for "M". An object comes back even
    /// where M is missing or a number; null is kept for replies that are no JSON object at all.
    /// </summary>
    [Theory]
    [InlineData("""{"P":"a","D":"b","M":"1.0"}""", "1.0")]
    [InlineData("""{"M":"2.0","extra":[1,2]}""", "2.0")]
    [InlineData("""{"P":"a"}""", "")]
    [InlineData("""{"M":7}""", "")]
    [InlineData("""{"m":"1.0"}""", "")]
    public void The_version_reply_is_read_by_key_and_only_text_counts(string json, string m) =>
        Assert.Equal(m, VersionObject.FromJson(json)!.M);

    /// <summary>
    /// An array and a bare string are valid JSON and still give null, and HTML gives null instead
    /// of an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html>busy</html>")]
    [InlineData("[\"1.0\"]")]
    [InlineData("\"1.0\"")]
    public void A_reply_that_is_not_a_json_object_reads_as_none(string body) => Assert.Null(VersionObject.FromJson(body));
}
