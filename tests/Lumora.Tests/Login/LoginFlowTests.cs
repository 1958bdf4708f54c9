/*
 * Drives the real login form through LoginRig, which pairs a simulated host with a hall, and
 * checks what the player sees, what is stored and what the hall counted. Most tests type or click,
 * then pump with Until until the interface reaches the expected state, since the hall's answers
 * arrive over later frames. Tests about the next start build a second rig on the same folder or
 * store. Code that touches the program's objects directly does so inside Runtime.Enter.
 */
using Corvex;
using Lumora.Engine.Input;
using Lumora.GameServer;
using Lumora.LocalHall;

namespace Lumora.Tests.Login;

/// <summary>The login form against the hall: success with remember-me on and off, the next start, the keys, refusals.</summary>
public sealed class LoginFlowTests
{
    [Fact]
    public void Remember_me_on_keeps_the_fields_stores_the_password_protected_and_the_next_start_fills_the_form()
    {
        var folder = Directory.CreateTempSubdirectory("lumora-login-").FullName;
        // The block ends the first run before the second begins, so the next rig can only learn
        // the login from what was left in the folder.
        using (var rig = LoginRig.Start(dataFolder: folder))
        {
            rig.EnterLobby(remember: true);
            Assert.Equal(rig.User, rig.Form.UserName.Value);
            Assert.Equal(LoginRig.Password, rig.Form.Password.Value);

            var value = rig.Store.GetString(rig.RecordKey);
            var record = RememberMeRecord.Parse(value)!;
            Assert.Equal(rig.User, record.UserName);
            Assert.True(record.Remember);
            Assert.StartsWith(SecretProtector.Prefix, record.ProtectedPassword);
            // The password must be missing both from the record and from the settings file as a
            // whole, in case another entry carries it.
            Assert.DoesNotContain(LoginRig.Password, value);
            Assert.DoesNotContain(LoginRig.Password, File.ReadAllText(Path.Combine(folder, JsonFileSettingsStore.FileName)));
            Assert.Contains(rig.Host.Log.Lines, l => l == UIManager.LogSavingData + rig.User + ",1");
            Assert.DoesNotContain(rig.Host.Log.Lines, l => l.Contains(LoginRig.Password, StringComparison.Ordinal));
        }

        try
        {
            // Declared inside the try, so this rig is disposed before the finally block deletes
            // the folder it uses.
            using var next = LoginRig.BeforeLogin(folder);
            Assert.Equal("demo", next.Form.UserName.Value);
            Assert.Equal(LoginRig.Password, next.Form.Password.Value);
            Assert.True(next.Form.Remember.IsOn);
            Assert.True(next.UI.rememberMe);
            Assert.DoesNotContain(next.Host.Log.Lines, l => l.Contains(LoginRig.Password, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Remember_me_off_empties_the_fields_and_keeps_no_password_so_the_next_start_shows_an_empty_form()
    {
        var folder = Directory.CreateTempSubdirectory("lumora-login-").FullName;
        using (var rig = LoginRig.Start(dataFolder: folder))
        {
            rig.EnterLobby(remember: false);
            Assert.Equal("", rig.Form.UserName.Value);
            Assert.Equal("", rig.Form.Password.Value);
            // The record holds name, password and flag, here with the password empty and the flag
            // 0. The name is still stored, yet the next start leaves the name field empty because
            // the flag is off.
            Assert.Equal(rig.User + ",,0", rig.Store.GetString(rig.RecordKey));
        }
        try
        {
            using var next = LoginRig.BeforeLogin(folder);
            Assert.Equal("", next.Form.UserName.Value);
            Assert.Equal("", next.Form.Password.Value);
            Assert.False(next.Form.Remember.IsOn);
            Assert.False(next.UI.rememberMe);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_new_version_finds_no_record_and_removes_only_the_earlier_versions_records()
    {
        var store = new MemorySettingsStore();
        var oldKey = RememberMeRecord.KeyFor(LoginRig.Identifier, "0.9");
        store.SetString(oldKey, "old,,0");
        // The index entry names the old record's key. The audio setting below starts with the same
        // identifier but is not in the index, so it shows that a shared prefix is not enough to
        // get a key removed.
        store.SetString(RememberMeRecord.IndexKeyFor(LoginRig.Identifier), oldKey);
        store.SetString("window.size", "1280x720");
        store.SetString(LoginRig.Identifier + "-audio", "on");

        using var rig = LoginRig.BeforeLogin(store: store);
        Assert.False(rig.Form.Remember.IsOn);
        Assert.False(rig.UI.rememberMe);
        Assert.False(store.HasKey(oldKey));
        Assert.Equal("1280x720", store.GetString("window.size"));
        Assert.Equal("on", store.GetString(LoginRig.Identifier + "-audio"));
        Assert.True(rig.Host.Log.Contains(rig.RecordKey));
    }

    [Fact]
    public void A_remembered_password_that_no_longer_opens_leaves_the_password_empty_with_a_log_line()
    {
        var store = new MemorySettingsStore();
        using var rig = LoginRig.BeforeLogin(store: store);
        // A record protected under another key (another user's, or a key file since replaced).
        using var other = LoginRig.BeforeLogin();
        // Each rig has its own runtime, and the protector belongs to the other one, so that
        // runtime is entered. The password is protected for rig's record key, the one it is stored
        // under, which leaves the protecting key as the difference.
        using (other.Host.Runtime.Enter())
            store.SetString(rig.RecordKey, new RememberMeRecord("demo", other.UI.secretProtector!.Protect("secret", rig.RecordKey), true).ToValue());
        // The rig started with an empty store, so the form has to be loaded again to see the
        // record written since.
        using (rig.Host.Runtime.Enter()) rig.UI.LoadUser();
        Assert.Equal("demo", rig.Form.UserName.Value);
        Assert.Equal("", rig.Form.Password.Value);
        Assert.True(rig.Host.Log.Contains("could not be read back"));
    }

    [Fact]
    public void Return_in_the_password_field_logs_in_and_tab_walks_down_the_form()
    {
        using var rig = LoginRig.Start();
        rig.TypeInto(LoginRig.UserField, rig.User);
        // Typing left the focus in the user field, so the first Tab goes to the password and the
        // second to the remember box.
        rig.Host.Press(Key.Tab);
        Assert.Same(rig.Form.Password, rig.Host.Runtime.Events.Focused);
        rig.Host.Type(LoginRig.Password);
        rig.Host.Press(Key.Tab);
        Assert.Same(rig.Form.Remember, rig.Host.Runtime.Events.Focused);

        // Focus has moved on to the remember box, so the click brings it back to the password
        // before Return is pressed.
        rig.Host.Click(LoginRig.PassField);
        rig.Host.Press(Key.Return);
        Assert.Equal(Constants.SIGNUP_LOGGING_IN, rig.Status);
        Assert.True(rig.Until(() => rig.UI.lobby!.ActiveInHierarchy), "Return did not log in" + rig.Logs());
        Assert.False(rig.UI.login!.ActiveInHierarchy);
        // Exactly one login also shows that a single Return does not submit twice.
        Assert.Equal(1, rig.Hall!.Counters.Logins);
    }

    [Fact]
    public void Return_while_the_sign_up_panel_covers_the_form_does_not_log_in()
    {
        using var rig = LoginRig.Start();
        rig.TypeInto(LoginRig.UserField, rig.User);
        rig.TypeInto(LoginRig.PassField, LoginRig.Password);
        rig.Host.Click(LoginRig.FormPath + "/SignUpButton");
        Assert.True(rig.UI.signupPanel!.ActiveSelf);

        // Both fields are filled, so only the open panel can be what holds Return back. An empty
        // status line shows that no attempt was started.
        rig.Host.Press(Key.Return);
        Assert.Equal("", rig.Status);
        Assert.True(rig.UI.login!.ActiveInHierarchy);
        Assert.True(rig.UI.signupPanel.ActiveSelf);

        // Closed again, the panel leaves the form to Return, and the lobby opens with nothing over it.
        rig.Host.Click("Canvas/SignupPanel/Box/CloseButton");
        // Nothing is typed again: the fields must have kept their contents while the panel was
        // open.
        rig.Host.Press(Key.Return);
        Assert.True(rig.Until(() => rig.UI.lobby!.ActiveInHierarchy), "Return did not log in" + rig.Logs());
        Assert.False(rig.UI.signupPanel.ActiveSelf);
        Assert.Equal(1, rig.Hall!.Counters.Logins);
    }

    [Fact]
    public void The_lobby_shows_the_player_and_balance_and_the_session_takes_the_balance()
    {
        using var rig = LoginRig.Start(o => o.DemoBalance = 54321);
        rig.EnterLobby();
        // The header may be filled a little after the lobby opens, so the balance is polled for.
        // The controller's balance is then compared as a number, the header's as text.
        Assert.True(rig.Until(() => rig.Header.balChipTxt!.Value == "54321"), rig.Logs());
        Assert.Equal("Welcome, DEMO", rig.Header.usernameTxt!.Value);
        Assert.Equal(54321, rig.Parts.Controller.balance);
    }

    [Fact]
    public void Before_the_connection_is_up_the_form_is_disabled_and_Return_sends_nothing()
    {
        // Without the usual wait, the rig is handed over while the form is still disabled. The
        // last assertion shows that this state ends by itself once the link is up.
        using var rig = LoginRig.Start(waitForForm: false);
        // The very first frames: the controller has started and is connecting.
        Assert.False(rig.Form.LoginButton.Interactable);
        Assert.False(rig.Form.UserName.Interactable);
        rig.Host.Press(Key.Return);
        Assert.Equal("", rig.Status);
        Assert.True(rig.Until(() => rig.Form.LoginButton.Interactable));
    }

    [Fact]
    public void Starting_the_scene_again_while_connected_keeps_the_client_and_enables_the_form_at_once()
    {
        using var rig = LoginRig.Start();
        GameServerClient? client;
        // The client is fetched inside the runtime both before and after the scene loads, and
        // Assert.Same then proves it is the same object and not merely an equal one.
        using (rig.Host.Runtime.Enter()) client = BrixoConnect.Client;
        // A connection that took long to make: the new scene warns about it as soon as it starts.
        rig.Link.slowInternetConnectivity = true;
        rig.Host.LoadScene(Corvex.WheelScene.Name);
        rig.Host.AdvanceFrames(2);
        using (rig.Host.Runtime.Enter()) Assert.Same(client, BrixoConnect.Client);
        Assert.True(rig.Form.LoginButton.Interactable);
        // Still one connection: the second start of the scene reused the link instead of opening
        // another.
        Assert.Equal(1, rig.Hall!.Counters.ConnectionsOpened);
        Assert.True(rig.Flow.msgBox!.ActiveSelf);
        Assert.Equal(LoginController.SlowConnectionText, rig.Flow.errorText!.Value);
        // The warning is closed first so that it does not cover the form; the login that follows
        // shows that the kept link still works.
        rig.Host.Click("Canvas/MsgBox/Panel/OkButton");
        rig.EnterLobby();
    }

    /// <summary>
    /// Each row gives the refusal code, the way to provoke it and the status text. The code appears
    /// only in the failure message, the second value selects a case in the switch, and the text is
    /// compared letter for letter.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        { "200", "", "All fields are required." },
        { "201", "wrong-password", "Incorrect pasword" },
        { "202", "no-such-player", "Invalid Username" },
        { "203", "already-in", "User already logged In" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Each_refusal_shows_its_text_in_the_status_line(string code, string how, string text)
    {
        using var rig = LoginRig.Start();
        // Created for every row but connected only for "already-in". It lives until the test ends,
        // so its session is still open when the form tries the same user.
        using var other = new GameServerClient();
        string user = rig.User, password = LoginRig.Password;
        switch (how)
        {
            case "": user = ""; break;
            case "wrong-password": password = "not-it"; break;
            case "no-such-player": user = "nobody"; break;
            case "already-in":
                other.Connect(new ClientConfig { Host = "127.0.0.1", Port = rig.Hall!.Port, Zone = HallOptions.DefaultZone });
                bool inside = false;
                other.AddEventListener(ServerEventType.Connection, _ => other.Login(rig.User, LoginRig.Password, null, new KvObject()));
                other.AddEventListener(ServerEventType.Login, _ => inside = true);
                // The predicate also pumps the other client, whose listeners carry it from
                // connection to login. Without that pumping, inside would never become true.
                Assert.True(rig.Until(() => { other.ProcessEvents(); return inside; }), "the other client did not log in");
                break;
        }
        rig.SubmitLogin(user, password);
        Assert.True(rig.Until(() => rig.Status == text), "status: " + rig.Status + " for " + code + rig.Logs());
        Assert.True(rig.UI.login!.ActiveInHierarchy);
        Assert.False(rig.UI.lobby!.ActiveInHierarchy);
        // The update dialog and the pop-up belong to refusals 204 and 206, tested below, so
        // neither may open here.
        Assert.False(rig.UI.updateDialog!.ActiveSelf);
        Assert.False(rig.UI.popUpMsg!.ActiveSelf);
    }

    [Fact]
    public void Refusal_206_shows_its_text_and_the_pop_up_which_hides_after_two_seconds()
    {
        // The blocked account is the demo account under another name, so its name and password are
        // right and the block alone causes the refusal.
        using var rig = LoginRig.Start(o => o.DemoUserName = "blocked");
        rig.Hall!.Accounts.SetBlocked("blocked", true);
        rig.SubmitLogin("blocked", LoginRig.Password);
        Assert.True(rig.Until(() => rig.Status == "Please Contact Office"), rig.Status + rig.Logs());
        Assert.True(rig.UI.popUpMsg!.ActiveSelf);
        // The text is found by position, as the third child of the pop-up; reordering the children
        // breaks this line.
        Assert.Equal("Please Contact Office", rig.UI.popUpMsg.GetChild(2).GetComponent<Lumora.Engine.UI.Text>()!.Value);
        Assert.True(rig.Host.Log.Contains(LoginController.LogUnauthorized));
        // Just past the two seconds the pop-up stays up, on the host's simulated time.
        rig.Host.AdvanceSeconds(2.1);
        Assert.False(rig.UI.popUpMsg.ActiveSelf);
    }

    [Fact]
    public void Refusal_204_opens_the_update_dialog_and_starts_the_download()
    {
        // The name and password are valid; the high minimum version is what gets this login
        // refused.
        using var rig = LoginRig.Start(o => o.MinimumGameVersion = "9.0");
        rig.SubmitLogin(rig.User, LoginRig.Password);
        Assert.True(rig.Until(() => rig.UI.updateDialog!.ActiveSelf), rig.Status + rig.Logs());
        Assert.Equal("Please upgrade to the latest version to continue playing Lumora.", rig.Status);
        var dialog = rig.UI.updateDialog!.GetComponent<UpdateDialog>()!;
        Assert.True(rig.Host.Log.Contains("pathToDownload: "));
        // Nothing serves the package in this test: the download ends in its failure text, and nothing is installed.
        Assert.True(rig.Until(() => dialog.text!.Value == UpdateDialog.DownloadFailedText), dialog.text!.Value);
        // The app must stay open after a failed download, leaving the player with the dialog and
        // its failure text.
        Assert.False(rig.Host.Quit.QuitRequested);
    }

    [Fact]
    public void When_the_attempts_are_used_up_the_network_error_alert_shows_and_closing_it_ends_the_app()
    {
        // With the hall down the form never becomes usable, so the rig must not wait for it.
        using var rig = LoginRig.Start(waitForForm: false, hallDown: true);
        Assert.True(rig.Until(() => rig.UI.retryConPanel!.ActiveSelf), rig.Logs());
        // This wait is bounded by 15 seconds of real time. By its end the retry panel must have
        // given way to the error, with the form still disabled.
        Assert.True(rig.Host.RunUntilReal(() => rig.UI.networkErrorPanel!.ActiveSelf, TimeSpan.FromSeconds(15)), rig.Logs());
        Assert.False(rig.UI.retryConPanel!.ActiveSelf, rig.Logs());
        Assert.False(rig.Form.LoginButton.Interactable, rig.Logs());
        Assert.Equal(NetworkErrorPanel.UnableToConnectInternet, rig.UI.alertDialog!.GetComponent<AlertDialog>()!.text!.Value);
        // Quitting hangs on this click: the alert's OK button is what requests the end of the app.
        rig.Host.Click("Canvas/AlertDialog/OkButton");
        Assert.True(rig.Host.Quit.QuitRequested);
    }
}
