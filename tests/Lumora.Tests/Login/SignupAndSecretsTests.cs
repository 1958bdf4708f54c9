/*
 * Drives the sign-up panel through a headless rig, and calls the e-mail pattern, the remember-me
 * record and the secret protector directly. The panel tests take LoginRig.BeforeLogin, open the
 * panel with the login form's button, and read its text and the alert dialog while the host moves
 * time forward. The protector tests each use a temporary folder, because the key file lives in the
 * folder and decides which texts open. The record and protector rules meet at the comma: it
 * separates the record's parts, so a sealed password must not contain one.
 */
using Corvex;

namespace Lumora.Tests.Login;

/// <summary>The sign-up panel's checks and reply, the e-mail pattern, the remember-me record and the secret protector.</summary>
public sealed class SignupAndSecretsTests
{
    private const string Box = "Canvas/SignupPanel/Box";

    /// <summary>
    /// Blank fields are judged before the address: "player" with a two-space address gets the
    /// required-fields text, not the mail one. A leading space makes an otherwise good address
    /// invalid, so it is matched untrimmed.
    /// </summary>
    [Theory]
    [InlineData("", "a@b.com", "All fields are required.")]
    [InlineData("   ", "player@hall.com", "All fields are required.")]
    [InlineData("player", "  ", "All fields are required.")]
    [InlineData("player", "not-an-address", "Enter valid mail Id")]
    [InlineData("player", " player@hall.com", "Enter valid mail Id")]
    public void Sign_up_checks_show_their_text_and_nothing_follows(string user, string email, string info)
    {
        using var rig = LoginRig.BeforeLogin();
        rig.Host.Click("Canvas/FrontPanel/Login/Form/SignUpButton");
        Assert.True(rig.UI.signupPanel!.ActiveSelf);
        if (user.Length > 0) rig.TypeInto(Box + "/UsernameField", user);
        if (email.Length > 0) rig.TypeInto(Box + "/EmailField", email);
        rig.Host.Click(Box + "/SignUpButton");
        Assert.Equal(info, rig.Parts.Signup!.info!.Value);
        // A valid sign-up raises its alert after two seconds, so waiting 2.5 shows that a refused
        // one started no such countdown.
        rig.Host.AdvanceSeconds(2.5);
        Assert.NotEqual(Signup.NoConnectionText, rig.UI.alertDialog!.GetComponent<AlertDialog>()!.text!.Value);
    }

    [Fact]
    public void A_valid_sign_up_reports_after_two_seconds_that_it_cannot_connect_and_closing_that_alert_ends_the_app()
    {
        using var rig = LoginRig.BeforeLogin();
        rig.Host.Click("Canvas/FrontPanel/Login/Form/SignUpButton");
        // Leading spaces are accepted in the name, unlike in the address; it only has to be more
        // than blanks.
        rig.TypeInto(Box + "/UsernameField", "  spaced");
        rig.TypeInto(Box + "/EmailField", "player@hall.com");
        rig.Host.Click(Box + "/SignUpButton");
        Assert.Equal(Constants.SIGNUP_LOGGING_IN, rig.Parts.Signup!.info!.Value);
        var alert = rig.UI.alertDialog!;
        // Brackets the delay: no alert text after 1.9 seconds, then it must appear within the next
        // 0.3.
        rig.Host.AdvanceSeconds(1.9);
        Assert.NotEqual(Signup.NoConnectionText, alert.GetComponent<AlertDialog>()!.text!.Value);
        Assert.True(rig.Host.RunUntil(() => alert.ActiveSelf && alert.GetComponent<AlertDialog>()!.text!.Value == Signup.NoConnectionText, 0.3));
        // The sign-up panel is still open here, which is what makes OK quit; the next test hides
        // it first.
        rig.Host.Click("Canvas/AlertDialog/OkButton");
        Assert.True(rig.Host.Quit.QuitRequested);
    }

    [Fact]
    public void With_the_sign_up_panel_hidden_the_same_alert_closes_without_ending_the_app()
    {
        using var rig = LoginRig.BeforeLogin();
        rig.Host.Click("Canvas/FrontPanel/Login/Form/SignUpButton");
        rig.Host.Click(Box + "/CloseButton");
        Assert.False(rig.UI.signupPanel!.ActiveSelf);
        // The alert is raised by a direct call rather than a click, so the runtime has to be
        // entered first.
        using (rig.Host.Runtime.Enter()) rig.UI.ShowAlertDialog("Something else");
        rig.Host.Frame();
        rig.Host.Click("Canvas/AlertDialog/OkButton");
        Assert.False(rig.UI.alertDialog!.ActiveSelf);
        Assert.False(rig.Host.Quit.QuitRequested);
    }

    [Theory]
    [InlineData("ab@cd.com", true)]
    [InlineData("player.one@mail.hall.org", true)]
    [InlineData("a@10.0.0.255", true)]
    [InlineData("ab@c.com", false)]
    [InlineData("ab@cdcom", false)]
    [InlineData("ab@cd.comes", false)]
    [InlineData("ab@cd.c", false)]
    [InlineData("a@cd.com", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_e_mail_pattern_matches_the_whole_text(string? email, bool valid)
    {
        Assert.Equal(valid, Signup.IsValidEmail(email));
    }

    /// <summary>
    /// Only the last two commas separate. In "a,b,g1:AAAA,1" the flag is 1, the password g1:AAAA,
    /// and what remains, "a,b", is the name.
    /// </summary>
    [Theory]
    [InlineData("demo,g1:AAAA,1", "demo", "g1:AAAA", true)]
    [InlineData("demo,,0", "demo", "", false)]
    [InlineData("a,b,g1:AAAA,1", "a,b", "g1:AAAA", true)]
    [InlineData(",,1", "", "", true)]
    public void A_record_reads_back_its_name_password_and_flag(string value, string user, string password, bool remember)
    {
        var record = RememberMeRecord.Parse(value)!;
        Assert.Equal((user, password, remember), (record.UserName, record.ProtectedPassword, record.Remember));
        Assert.Equal(value, record.ToValue());
    }

    /// <summary>
    /// "demo,1" has two parts and gives null, while ",,1" above has three, though two are empty,
    /// and is a record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("demo")]
    [InlineData("demo,1")]
    public void A_record_of_fewer_than_three_parts_is_not_remembered(string value)
    {
        Assert.Null(RememberMeRecord.Parse(value));
    }

    [Fact]
    public void The_protector_keeps_its_key_for_the_user_alone_and_opens_only_its_own_texts()
    {
        using var folder = new Startup.TempFolder();
        var protector = SecretProtector.ForFolder(folder.Path)!;
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(protector.KeyPath));
        var sealedText = protector.Protect("p@ss, word", "lumora1.0");
        // A comma in the sealed text would shift the parts when the remember-me record is parsed.
        Assert.DoesNotContain(",", sealedText);
        Assert.DoesNotContain("p@ss", sealedText);
        // Sealing the same text twice gives different results, so compare by opening, not by
        // equality.
        Assert.NotEqual(sealedText, protector.Protect("p@ss, word", "lumora1.0"));
        Assert.Equal("p@ss, word", protector.Unprotect(sealedText, "lumora1.0"));

        // The same folder gives the same key; another context, a changed byte or a foreign text do not open.
        var again = SecretProtector.ForFolder(folder.Path)!;
        Assert.Equal("p@ss, word", again.Unprotect(sealedText, "lumora1.0"));
        Assert.Null(again.Unprotect(sealedText, "lumora1.1"));
        // Flipping one bit and encoding again keeps the Base64 valid, so the refusal comes from
        // the content and not from decoding.
        var bytes = Convert.FromBase64String(sealedText[SecretProtector.Prefix.Length..]);
        bytes[^1] ^= 1;
        Assert.Null(again.Unprotect(SecretProtector.Prefix + Convert.ToBase64String(bytes), "lumora1.0"));
        Assert.Null(again.Unprotect("plain-password", "lumora1.0"));
        // Right prefix but invalid Base64: the answer is null, not an exception.
        Assert.Null(again.Unprotect(SecretProtector.Prefix + "%%%", "lumora1.0"));
    }

    [Fact]
    public void A_damaged_or_widened_key_file_is_dealt_with_and_logged()
    {
        using var folder = new Startup.TempFolder();
        var path = Path.Combine(folder.Path, SecretProtector.KeyFileName);
        // Three bytes cannot be the 32-byte key, so the file is set aside as ".unreadable" and a
        // new key is written in its place.
        File.WriteAllBytes(path, [1, 2, 3]);
        var protector = SecretProtector.ForFolder(folder.Path)!;
        Assert.Equal(32, File.ReadAllBytes(path).Length);
        Assert.True(File.Exists(path + ".unreadable"));
        Assert.Equal("x", protector.Unprotect(protector.Protect("x", "c"), "c"));

        if (OperatingSystem.IsWindows()) return;
        // Grants others read access; opening the folder again must narrow the mode back to the
        // owner and still return a protector.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        Assert.NotNull(SecretProtector.ForFolder(folder.Path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }
}
