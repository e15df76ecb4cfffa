/*
 * Exercises the login window with real client and network modules but no game server behind them.
 * The constructor starts the modules, loads the window from its layout and shows it; the tests
 * then call the panels' click handlers or fire the events a server reply would cause. Results are
 * read from the window's state, the panels, and the tips collected from events. Server lists come
 * from FourServers through UpdateData, which has to run before the list panel is opened. One test
 * also serves package info over loopback HTTP to follow a server leaving maintenance.
 */
using Corvale.Engine.App;
using Corvale.Engine.Layout;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Tests.Ui;
using Corvale.LocalServer.Http;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Screens.Social;

/// <summary>The login window built from its own layout, with the client managers and no game server.</summary>
public sealed class LoginWndTests : UiTestScope
{
    /// <summary>
    /// The statuses 0, 1 and 10 give the normal, crowded and maintenance pictures, and the fourth
    /// label has no tag. The entries are separated by a comma and a line break, which a later test
    /// uses to cut the list.
    /// </summary>
    private const string FourServers = """
        [{"id":1,"name":"One","ip":"127.0.0.1","port":1,"status":0,"label":"推荐"},
         {"id":2,"name":"Two","ip":"127.0.0.1","port":1,"status":1,"label":"火爆"},
         {"id":3,"name":"Three","ip":"127.0.0.1","port":1,"status":10,"label":"新服"},
         {"id":4,"name":"Four","ip":"127.0.0.1","port":1,"status":7,"label":"老服"}]
        """;

    private readonly List<string> _tips = [];
    private readonly ClientModule _client = new();
    private readonly UI_LoginWnd _wnd;

    /// <summary>
    /// The network module is registered and started before the client module. The row template is
    /// written to the bundle before the window loads, as the server list builds its rows from it.
    /// The window does not come from UIManager here, so OnShowWnd is called by hand, and three
    /// frames let it settle.
    /// </summary>
    public LoginWndTests()
    {
        Events.Subscribe(ShowMessageTipsEventArgs.EventId, (_, e) => _tips.Add(((ShowMessageTipsEventArgs)e).Content));
        var network = new NetworkModule();
        AppInterface.NetworkModule = network;
        network.Start();
        AppInterface.ClientModule = _client;
        _client.Start();
        WriteUiBundle("ui_login", (UI_SelectServerCtrl.RowTemplate, ContentLayout("ui_login", UI_SelectServerCtrl.RowTemplate)));
        var root = LayoutLoader.Load(ContentLayout("ui_login", "ui_login"), Panel, "ui_login")!;
        _wnd = root.GetComponent<UI_LoginWnd>()!;
        _wnd.OnShowWnd(new Corvale.Game.Ui.UIWndData(Corvale.Game.Ui.UIFlag.none, false, null));
        Frames(3);
    }

    private ClientServer Servers => _client.Hub!.CServer;

    /// <summary>
    /// Main, login, register and server list, in the order of the theory's columns.
    /// </summary>
    private bool[] Shown() =>
    [
        _wnd.serverCtrl!.SceneObject.ActiveSelf, _wnd.loginCtrl!.SceneObject.ActiveSelf,
        _wnd.registerCtrl!.SceneObject.ActiveSelf, _wnd.selectServerCtrl!.SceneObject.ActiveSelf,
    ];

    /// <summary>
    /// State 1 lays the login form over the main panel, while state 4 shows the form alone. The
    /// event with value 9 lies outside the known states and must leave the panels as they are.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, false, false)]
    [InlineData(1, true, true, false, false)]
    [InlineData(2, false, false, false, true)]
    [InlineData(3, false, false, true, false)]
    [InlineData(4, false, true, false, false)]
    public void Each_state_shows_its_panels_and_any_other_value_changes_nothing(byte state, bool main, bool login, bool register, bool list)
    {
        Assert.Equal([true, false, false, false], Shown());
        UI_LoginWnd.ChangeState((LoginWndState)state);
        Assert.Equal([main, login, register, list], Shown());

        Events.FireNow(null, ChangeLoginStateEventArgs.Create(9));
        Assert.Equal([main, login, register, list], Shown());
    }

    [Fact]
    public void Texts_that_arrive_after_the_window_showed_rewrite_its_version_label()
    {
        Assert.Equal(LoginTexts.Format(LoginTexts.Version, Application.Version), _wnd.labVersion!.Text);
        try
        {
            // Assigning the load function is enough to make the label change; no frame passes
            // before the assertion. The function is static, so the finally blocks take it away
            // again for later tests.
            Localization.LoadFunction = _ => System.Text.Encoding.UTF8.GetBytes($"KEY,English\n{LoginTexts.Version},Version {{0}}\n");
            Assert.Equal("Version " + Application.Version, _wnd.labVersion.Text);
        }
        finally
        {
            Localization.LoadFunction = null;
        }

        // A hidden window no longer listens.
        var untranslated = _wnd.labVersion.Text;
        // After hiding, new texts arrive once more, and the label has to keep what it had.
        _wnd.OnHideWnd();
        try
        {
            Localization.LoadFunction = _ => System.Text.Encoding.UTF8.GetBytes($"KEY,English\n{LoginTexts.Version},Build {{0}}\n");
            Assert.Equal(untranslated, _wnd.labVersion.Text);
        }
        finally
        {
            Localization.LoadFunction = null;
        }
    }

    /// <summary>
    /// The account check comes first and &amp;&amp; stops at its failure, so two bad fields still
    /// give one tip. Both limits are six. The last account has five visible characters, but its
    /// emoji takes two UTF-16 units, which makes six and passes.
    /// </summary>
    [Theory]
    [InlineData("", "", LoginTexts.AccountEmpty)]
    [InlineData("abcde", "", LoginTexts.AccountShort)]
    [InlineData("abcdef", "", LoginTexts.PasswordEmpty)]
    [InlineData("abcdef", "12345", LoginTexts.PasswordShort)]
    [InlineData("abcdef", "123456", null)]
    [InlineData("ab\U0001F600de", "123456", null)]
    public void The_account_is_checked_before_the_password_by_text_units(string account, string password, string? tip)
    {
        var ok = UI_LoginCtrl.CheckAccount(account) && UI_LoginCtrl.CheckPassword(password);
        Assert.Equal(tip is null, ok);
        Assert.Equal(tip is null ? [] : new[] { Localization.Get(tip) }, _tips);
    }

    [Fact]
    public void The_login_music_loops_while_the_window_shows_and_plays_out_once_it_hides()
    {
        var folder = Path.Combine(Host.Folder, "sounds");
        Directory.CreateDirectory(Path.Combine(folder, "Music"));
        Kernel.AudioTestBed.WriteWav(Path.Combine(folder, "Music", UI_LoginWnd.LoginBgm + ".wav"), 0.5f, 0.5);
        var audio = AudioManager.Instance;
        // The clip source is set before Init so that the login music is looked up in the test's
        // own folder.
        audio.ClipSource = new FileAudioClipSource(folder);
        audio.Init();

        _wnd.OnReadShow();
        // Two seconds of sound are drawn and the music is still playing, which shows the loop; one
        // second after hiding it has run out.
        Pull(2);
        Assert.True(audio.BgmAudioSource!.isPlaying);

        _wnd.OnHideWnd();
        Pull(1);
        Assert.False(audio.BgmAudioSource.isPlaying);

        void Pull(double seconds)
        {
            // Sound advances only as the host pulls it, here in steps of a hundredth of a second:
            // Pull(2) makes 200 of them.
            for (var i = 0; i < seconds * 100; i++)
            {
                Host.Audio.Pull(HeadlessHost.SampleRate / 100);
            }
        }
    }

    /// <summary>
    /// Nothing is saved for this test, so Play has no account to log in with and switches to the
    /// form instead of connecting.
    /// </summary>
    [Fact]
    public void Play_without_a_saved_account_opens_the_login_form_and_sends_nothing()
    {
        _wnd.serverCtrl!.OnPlayClick();
        Assert.Equal(LoginWndState.NoCount, _wnd.State);
        Assert.False(_wnd.loginCtrl!.IsConnecting);
    }

    /// <summary>
    /// The state stays at Main, whereas Play without an account would otherwise have opened the
    /// form: the agreement is looked at first.
    /// </summary>
    [Fact]
    public void Play_with_the_agreement_off_only_tips()
    {
        _wnd.serverCtrl!.toggleUserAgreement!.Set(false);
        _wnd.serverCtrl.OnPlayClick();
        Assert.Equal(LoginWndState.Main, _wnd.State);
        Assert.Equal([Localization.Get(LoginTexts.AgreeFirst)], _tips);
    }

    /// <summary>
    /// The second press falls while IsConnecting is true. One failed answer must be enough to clear
    /// it, which would not hold if two attempts were waiting.
    /// </summary>
    [Fact]
    public void A_second_login_press_while_connecting_starts_no_second_attempt()
    {
        Servers.UpdateData(FourServers);
        UI_LoginWnd.ChangeState(LoginWndState.ChangeCount);
        _wnd.loginCtrl!.OnTovaniLoginClick();
        Assert.True(_wnd.loginCtrl.IsConnecting);
        _wnd.loginCtrl.OnTovaniLoginClick();

        // The answer arrives once; the handler is gone after it.
        Events.FireNow(null, ConnectServerResEventArgs.Create(false));
        Assert.False(_wnd.loginCtrl.IsConnecting);
    }

    /// <summary>
    /// Opening the list is followed by frames because its rows are not there at once. Four servers
    /// take two rows, and cells beyond the fourth stay hidden.
    /// </summary>
    [Fact]
    public void The_list_shows_each_status_and_label_and_a_shrunken_list_hides_the_cells_past_its_end()
    {
        Servers.UpdateData(FourServers);
        UI_LoginWnd.ChangeState(LoginWndState.ChangeServer);
        Frames(4);
        var rows = _wnd.selectServerCtrl!.serverRowList;
        Assert.Equal(2, rows.Count(r => r.SceneObject.ActiveSelf));
        var cells = rows.SelectMany(r => r.arrayItems).ToList();
        Assert.Equal(["One", "Two", "Three", "Four"], cells.Take(4).Select(c => c.labServerName!.Text));
        Assert.Equal(["state_normal", "state_crowded", "state_maintain"], cells.Take(3).Select(c => c.spriteServerState!.SpriteName));
        Assert.Equal("server_bottom_grey", cells[2].spriteBG!.SpriteName);
        // The tags follow the labels of the second and third server; the fourth server's label
        // matches no tag, so its sprite is off.
        Assert.Equal(["tag_hot", "tag_new"], cells.Skip(1).Take(2).Select(c => c.spriteTag!.SpriteName));
        Assert.False(cells[3].spriteTag!.SceneObject.ActiveSelf);
        Assert.All(cells.Skip(4), c => Assert.False(c.SceneObject.ActiveSelf));

        UI_LoginWnd.ChangeState(LoginWndState.Main);
        // The cut at the first comma and line break keeps server One, and the added bracket closes
        // the array again.
        Servers.UpdateData(FourServers.Replace("""{"id":3""", """{"id":9""").Split(",\n")[0] + "]");
        UI_LoginWnd.ChangeState(LoginWndState.ChangeServer);
        Frames(1);
        Assert.Single(rows, r => r.SceneObject.ActiveSelf);
        Assert.True(cells[0].SceneObject.ActiveSelf);
        // Cells are reused, so those past the end must also forget their server, not merely
        // disappear with their row.
        Assert.All(cells.Skip(1), c => Assert.Null(c.serverData));
    }

    /// <summary>
    /// The second server changes from a tagged label to one without a tag, and the list is closed
    /// and opened again. The cell is the same object, so a tag left from the first showing would
    /// remain visible if it were not switched off.
    /// </summary>
    [Fact]
    public void A_cell_shown_again_for_a_server_with_an_unknown_label_drops_the_tag_it_showed()
    {
        Servers.UpdateData(FourServers);
        UI_LoginWnd.ChangeState(LoginWndState.ChangeServer);
        Frames(4);
        var cell = _wnd.selectServerCtrl!.serverRowList[0].arrayItems[1];
        Assert.True(cell.spriteTag!.SceneObject.ActiveSelf);

        UI_LoginWnd.ChangeState(LoginWndState.Main);
        Servers.UpdateData(FourServers.Replace("火爆", "老服"));
        UI_LoginWnd.ChangeState(LoginWndState.ChangeServer);
        Frames(1);

        Assert.Equal("Two", cell.labServerName!.Text);
        Assert.False(cell.spriteTag.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The second cell holds server Two. Touching it has three effects that must agree: the chosen
    /// server, the return to Main, and the name and status picture on the main panel.
    /// </summary>
    [Fact]
    public void Touching_a_cell_chooses_its_server_and_returns_to_the_main_panel()
    {
        Servers.UpdateData(FourServers);
        UI_LoginWnd.ChangeState(LoginWndState.ChangeServer);
        Frames(4);
        var cell = _wnd.selectServerCtrl!.serverRowList[0].arrayItems[1];

        cell.OnClick();

        Assert.Equal("Two", Servers.GetSelectServer()!.name);
        Assert.Equal(LoginWndState.Main, _wnd.State);
        Assert.Equal("Two", _wnd.serverCtrl!.labServerName!.Text);
        Assert.Equal("state_crowded", _wnd.serverCtrl.spriteServerState!.SpriteName);
    }

    /// <summary>
    /// The marker is compared by position with the cell of the current language. A choice closes
    /// the list, so it is opened again to see that the marker has moved.
    /// </summary>
    [Fact]
    public void The_language_list_names_the_five_languages_and_marks_the_current_then_the_chosen_one()
    {
        var list = _wnd.serverCtrl!.languageCtrl!;
        _wnd.serverCtrl.OnLanguageClick();
        Frames(1);

        Assert.True(list.root!.ActiveSelf);
        Assert.Equal(Enumerable.Range(0, 5).Select(LanguageSetting.GetName), Enumerable.Range(0, 5).Select(i => list.Cells[i].GetComponent<Corvale.Engine.Ui.UiLabel>()!.Text));
        Assert.Equal(list.Cells[UI_LoginWnd.LastLanguageIndex].Transform.Position, list.chooseSp!.Position);

        // Any index other than the current one will do; 0 is taken unless it is the current one,
        // then 1.
        var other = UI_LoginWnd.LastLanguageIndex == 0 ? 1 : 0;
        UiEventListener.Get(list.Cells[other]).ClickHandler!(list.Cells[other]);
        Assert.Equal(other, UI_LoginWnd.LastLanguageIndex);
        Assert.False(list.root.ActiveSelf);
        _wnd.serverCtrl.OnLanguageClick();
        Assert.Equal(list.Cells[other].Transform.Position, list.chooseSp.Position);
    }

    /// <summary>
    /// Choosing what is already set must give no tip. The other index is 4, or 3 when 4 is current,
    /// so it stays within the five languages. It is sent as a drop-down event marked with the login
    /// window's flag and is stored under the language's name, not its number.
    /// </summary>
    [Fact]
    public void Choosing_the_current_language_writes_nothing_and_another_one_is_stored_for_the_next_start()
    {
        var current = UI_LoginWnd.LastLanguageIndex;
        Assert.InRange(current, 0, 4);
        UI_LoginWnd.SelectLanguage(current);
        Assert.Empty(_tips);

        var other = current == 4 ? 3 : 4;
        Events.FireNow(null, UIDropDwonSelectEventArgs.Create(other, (byte)Corvale.Game.Ui.UIFlag.ui_login));

        Assert.Equal(other, UI_LoginWnd.LastLanguageIndex);
        Assert.Equal(((Corvale.Game.Resources.Language)other).ToString(), Corvale.Engine.Storage.Preferences.Shared.GetString(UI_LoginWnd.LanguagePreferenceKey));
        Assert.Single(_tips);
    }

    /// <summary>
    /// Code 0 means success and raises the loading picture at rate 0 without a tip. Other codes
    /// serve as the text key of the tip; 4294967295, the largest uint, would turn into -1 if it
    /// were handled as a signed number.
    /// </summary>
    [Theory]
    [InlineData(0u, null)]
    [InlineData(3u, "3")]
    [InlineData(4294967295u, "4294967295")]
    public void A_login_reply_shows_the_loading_picture_or_the_tip_of_its_code(uint code, string? tipKey)
    {
        var loading = new List<float>();
        Events.Subscribe(ShowLoadingEventArgs.EventId, (_, e) => loading.Add(((ShowLoadingEventArgs)e).Rate));

        Events.FireNow(null, LoginResEventArgs.Create(code));

        Assert.Equal(tipKey is null ? [] : new[] { Localization.Get(tipKey) }, _tips);
        Assert.Equal(tipKey is null ? [0f] : [], loading);
    }

    /// <summary>
    /// The refusal comes first, so the same filled form sees both answers. On success the account
    /// and password move to the login form, and returning to registration must not show them again.
    /// </summary>
    [Fact]
    public void A_created_account_opens_the_login_panel_filled_a_refusal_tips_and_stays_and_the_form_comes_back_empty()
    {
        UI_LoginWnd.ChangeState(LoginWndState.Regist);
        var register = _wnd.registerCtrl!;
        register.inputRegisterAccount!.Value = "newdancer";
        register.inputRegisterPassword!.Value = "secret99";

        Events.FireNow(null, CreateAccountResEventArgs.Create(false, "3"));
        Assert.Equal(LoginWndState.Regist, _wnd.State);
        Assert.Equal([Localization.Get("3")], _tips);

        Events.FireNow(null, CreateAccountResEventArgs.Create(true, ""));
        Assert.Equal(LoginWndState.ChangeCount, _wnd.State);
        Assert.Equal(("newdancer", "secret99"), (_wnd.loginCtrl!.inputLoginAccount!.Value, _wnd.loginCtrl.inputLoginPassword!.Value));

        // A second registration starts from an empty form.
        UI_LoginWnd.ChangeState(LoginWndState.Regist);
        Assert.Equal(("", ""), (register.RegisterAccount, register.RegisterPassword));
    }

    /// <summary>
    /// The form is still empty here, yet the one tip concerns the agreement, so that is checked
    /// before account and password.
    /// </summary>
    [Fact]
    public void Registering_with_the_agreement_off_only_tips()
    {
        Servers.UpdateData(FourServers);
        UI_LoginWnd.ChangeState(LoginWndState.Regist);
        _wnd.registerCtrl!.toggleUserAgreement!.Set(false);

        _wnd.registerCtrl.OnConfirmRegisterClick();

        Assert.False(_wnd.registerCtrl.IsConnecting);
        Assert.Equal([Localization.Get(LoginTexts.AgreeFirst)], _tips);
    }

    /// <summary>An account or password too short to log in with is not created: the login's tip, and no connection.</summary>
    [Theory]
    [InlineData("abcde", "secret99", LoginTexts.AccountShort)]
    [InlineData("", "secret99", LoginTexts.AccountEmpty)]
    [InlineData("newdancer", "abc", LoginTexts.PasswordShort)]
    [InlineData("newdancer", "", LoginTexts.PasswordEmpty)]
    [InlineData("newdancer", "secret", null)]
    public void Registering_takes_only_an_account_and_password_the_login_takes(string account, string password, string? tip)
    {
        // Account and password pass the same limits as at login: "secret", with exactly six
        // characters, is accepted and starts connecting. An account of five gives its tip and
        // stops there.
        Servers.UpdateData(FourServers);
        UI_LoginWnd.ChangeState(LoginWndState.Regist);
        var register = _wnd.registerCtrl!;
        register.inputRegisterAccount!.Value = account;
        register.inputRegisterPassword!.Value = password;

        register.OnConfirmRegisterClick();

        Assert.Equal(tip is null, register.IsConnecting);
        Assert.Equal(tip is null ? [] : new[] { Localization.Get(tip) }, _tips);
    }

    /// <summary>The package info served again: the third server open, still in maintenance, or no server list at all.</summary>
    [Theory]
    [InlineData("""{"server":[{"id":3,"name":"Three","ip":"127.0.0.1","port":1,"status":0}]}""", true)]
    [InlineData("""{"server":[{"id":3,"name":"Three","ip":"127.0.0.1","port":1,"status":10}]}""", false)]
    [InlineData("""{"folder":"res"}""", false)]
    [InlineData(null, false)]
    public void Play_on_a_server_in_maintenance_fetches_the_package_info_once_and_logs_in_only_once_it_opened(string? served, bool opens)
    {
        var boxes = new List<string>();
        Events.Subscribe(ShowMessageBoxEventArgs.EventId, (_, e) => boxes.Add(((ShowMessageBoxEventArgs)e).Content));
        // Nothing listens on the served port, so a login attempt may already have been refused by the time it is looked at.
        var refused = 0;
        Events.Subscribe(ConnectServerResEventArgs.EventId, (_, _) => refused++);
        using var files = new TempDir();
        // With null no file is written, so the request finds nothing. The case with a folder entry
        // is served properly but contains no server list; both must end like a server still in
        // maintenance.
        if (served is not null)
        {
            File.WriteAllText(Path.Combine(files.Path, "packageinfo.json"), served);
        }

        // The HTTP server has to run before the config is written, because its base address goes
        // into the JSON. The edition is set before Init and the finished config becomes the
        // singleton that the window reads.
        using var http = new StaticHttpServer(files.Path).Start();
        var config = PackageConfig.Parse($$"""{"list":[{"package":0,"assetPath":"/packageinfo.json","ftpServer":"{{http.BaseUrl}}"}]}""");
        PackageConfig.BuildEdition = PackageEnum.Develop;
        config.Init();
        PackageConfig.Singleton = config;
        // A saved account keeps Play from opening the empty form, and choosing the third server,
        // status 10, leads it into the maintenance path.
        _client.Hub!.CLogin.SaveAccount("saveddancer", ClientLogin.Digest("secret99"));
        Servers.UpdateData(FourServers);
        Events.FireNow(null, SelectServerEventArgs.Create(Servers.ServerDataList[2]));

        // The second press falls during the fetch and must not start another; the request count of
        // one below depends on it.
        _wnd.serverCtrl!.OnPlayClick();
        _wnd.serverCtrl.OnPlayClick();
        // The fetch is real loopback HTTP: on a busy machine, or as the first request of the process, it can take
        // seconds. The frames then pass as fast as real time does, as in the game: the fetch's stall limit counts
        // frame time, and quarter-second test frames gave up on a first request after a tenth of a second.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        // Thirty seconds bound the wait, so a fetch that hangs fails at the assertion on
        // IsRefetching instead of blocking the run.
        while (_wnd.serverCtrl.IsRefetching && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            Thread.Sleep(1);
            var now = waited.Elapsed;
            Frames(1, (float)(now - last).TotalSeconds);
            last = now;
        }

        Drain();
        Assert.False(_wnd.serverCtrl.IsRefetching);
        Assert.Equal(1, http.RequestsFor("/packageinfo.json"));
        // An opened server counts as a login attempt whether it is still connecting or already
        // refused. Otherwise there is no attempt, and a single box reports the maintenance.
        Assert.Equal(opens, _wnd.loginCtrl!.IsConnecting || refused > 0);
        Assert.Equal(opens ? [] : new[] { Localization.Get(LoginTexts.Maintenance) }, boxes);
    }

    /// <summary>
    /// A fresh folder per case keeps a served file from reaching the next one. It is declared
    /// before the HTTP server in the test, so it is disposed after it, once nothing serves from it.
    /// </summary>
    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("corvale-login-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
