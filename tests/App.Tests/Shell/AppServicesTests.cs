/*
 * Runs the shell's components in a stepped test world against remote settings, permissions and
 * analytics that each test controls. Remote tests first serve and fetch the JSON, then create the
 * watcher and any contact menu, and step the world so that the components react. The permission
 * and analytics tests swap a static Platform service and put the old one back in a finally block.
 * Remote settings and the contact text are static too, so Dispose resets them between tests.
 */
using Lumo.Shell;
using Tintaria.Content;
using Tintaria.Engine;
using Tintaria.Host.UI;
using Tintaria.Server;

namespace Lumo.Tests.Shell;

public sealed class AppServicesTests : AppWorldTest
{
    readonly string folder = Directory.CreateTempSubdirectory("tintaria-remote-").FullName;
    ContentServer? server;

    public override void Dispose()
    {
        server?.Stop();
        AppServices.RemoteConfig = null!;
        DeviceInfo.INDIA_CONTACT_TEXT = "built-in india";
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Serves <paramref name="json"/> as the remote settings and fetches it once.</summary>
    void Remote(string? json)
    {
        // With null no file is written, so the server has no remote.json to give. The cache file
        // lies in this test's own folder, so no settings from another test can stand in.
        var content = Path.Combine(folder, "content");
        Directory.CreateDirectory(content);
        if (json is not null)
        {
            File.WriteAllText(Path.Combine(content, "remote.json"), json);
        }
        server ??= new ContentServer(content, 0);
        server.Start();
        AppServices.RemoteConfig = new RemoteConfig(server.AddressOf("remote.json").ToString(), Path.Combine(folder, "remote_cache.json"));
        // Blocks until the fetch ends, so the outcome is settled before a component first steps.
        AppServices.RemoteConfig.FetchAsync().GetAwaiter().GetResult();
    }

    /// <summary>
    /// The notice starts inactive, so finding it active later means the watcher switched it on. The
    /// contact tests call this for the watcher alone.
    /// </summary>
    SceneObject Notice()
    {
        var notice = new SceneObject("Update notice");
        notice.SetActive(false);
        new SceneObject("Watcher").AddComponent<RemoteAppVersion>().RemoteSettingCanvasGO = notice;
        return notice;
    }

    /// <summary>
    /// 1.0.16 is the one offered version that keeps the notice hidden. The older 1.0.14 shows it,
    /// so the rule is inequality and not "newer than", and 1.0.160 rules out a match by prefix.
    /// </summary>
    [Theory]
    [InlineData("{\"AppVersion\":\"1.0.16\"}", false)]
    [InlineData("{\"AppVersion\":\"1.0.14\"}", true)]
    [InlineData("{\"AppVersion\":\"1.1.0\"}", true)]
    [InlineData("{\"AppVersion\":\"1.0.160\"}", true)]
    [InlineData(null, false)]
    public void The_update_notice_shows_for_any_other_offered_version_and_not_without_one(string? json, bool shown)
    {
        Remote(json);
        var notice = Notice();
        World.Run(2);
        Assert.Equal(shown, notice.ActiveSelf);
    }

    /// <summary>
    /// The object stays inactive until its label is set, so the menu does not wake without one.
    /// </summary>
    ContactUsMenu ContactMenu()
    {
        var o = new SceneObject("ContactUsMenu");
        o.SetActive(false);
        var menu = o.AddComponent<ContactUsMenu>();
        menu.indiaContactText = new SceneObject("India").AddComponent<Label>();
        menu.indiaContactText.Text = "template text";
        o.SetActive(true);
        return menu;
    }

    [Fact]
    public void Contact_labels_are_rewritten_from_remote_text_split_at_commas_only_when_it_changes()
    {
        Remote("{\"IndiaContactText\":\"a,b\"}");
        DeviceInfo.INDIA_CONTACT_TEXT = "built-in india";
        Notice();
        World.Step();
        // With no menu open yet, a step leaves the cached contact text alone.
        Assert.Equal("built-in india", DeviceInfo.INDIA_CONTACT_TEXT);

        var menu = ContactMenu();
        World.Step();
        // Each comma-separated piece gets its own line break, the last one included, while the
        // cache keeps the raw "a,b".
        Assert.Equal("a\nb\n", menu.indiaContactText!.Text);
        Assert.Equal("a,b", DeviceInfo.INDIA_CONTACT_TEXT);

        // The remote text is unchanged, so a hand edit must survive the next step; a rewrite on
        // each frame would undo it.
        menu.indiaContactText.Text = "edited";
        World.Step();
        Assert.Equal("edited", menu.indiaContactText.Text);
    }

    /// <summary>
    /// By the second menu the cache already equals the remote text, so comparing those two alone
    /// would leave the new label unsplit.
    /// </summary>
    [Fact]
    public void A_contact_menu_opened_again_gets_the_remote_text_too()
    {
        Remote("{\"IndiaContactText\":\"a,b\"}");
        Notice();
        var first = ContactMenu();
        World.Step();
        Objects.Destroy(first.SceneObject);
        World.Step();
        // A new menu's template text is the cache as it stands: the raw remote text.
        var again = ContactMenu();
        again.indiaContactText!.Text = DeviceInfo.INDIA_CONTACT_TEXT;
        World.Step();
        Assert.Equal("a\nb\n", again.indiaContactText.Text);
    }

    [Fact]
    public void Without_a_remote_text_the_built_in_contact_stays()
    {
        // The settings arrive but hold no contact key, which must not blank the label.
        Remote("{}");
        Notice();
        var menu = ContactMenu();
        World.Step();
        Assert.Equal("template text", menu.indiaContactText!.Text);
    }

    /// <summary>
    /// Reads the caller's own set, so a test grants a permission later by adding to it. Request
    /// only records the name and grants nothing.
    /// </summary>
    sealed class ScriptedPermissions(HashSet<string> granted) : IPermissions
    {
        public List<string> Requests { get; } = [];

        public bool HasPermission(string permission) => granted.Contains(permission);

        public void Request(string permission) => Requests.Add(permission);
    }

    [Fact]
    public void A_denied_permission_is_asked_once_and_holds_back_the_later_ones()
    {
        var granted = new HashSet<string>();
        var permissions = new ScriptedPermissions(granted);
        var previous = Platform.Permissions;
        Platform.Permissions = permissions;
        try
        {
            new SceneObject("Permissions").AddComponent<CheckMicrophone>();
            World.Run(30);
            // Thirty frames of refusal give a single camera request and none for storage.
            Assert.Equal([DesktopPermissions.Camera], permissions.Requests);
            granted.Add(DesktopPermissions.Camera);
            granted.Add(DesktopPermissions.ReadStorage);
            World.Run(3);
            // Read access was granted before its turn came, so it is skipped and write access is
            // asked next.
            Assert.Equal([DesktopPermissions.Camera, DesktopPermissions.WriteStorage], permissions.Requests);
            granted.Add(DesktopPermissions.WriteStorage);
            World.Run(3);
            Assert.Equal(2, permissions.Requests.Count);
        }
        finally
        {
            Platform.Permissions = previous;
        }
    }

    sealed class CountingAnalytics : IAnalytics
    {
        public List<string> Events { get; } = [];

        public void LogEvent(string name, IReadOnlyDictionary<string, string>? parameters = null) => Events.Add(name);
    }

    [Fact]
    public void Device_info_lives_once_for_the_run_and_records_the_sign_in()
    {
        var analytics = new CountingAnalytics();
        var previous = Platform.Analytics;
        Platform.Analytics = analytics;
        try
        {
            var first = new SceneObject("DeviceInfo").AddComponent<DeviceInfo>();
            var second = new SceneObject("DeviceInfo copy").AddComponent<DeviceInfo>();
            Assert.Same(first, DeviceInfo.instance);
            // No step runs in between: the duplicate is destroyed while it is being added, and it
            // logs no second sign-in.
            Assert.False(second.SceneObject.IsAlive());
            Assert.True(first.SceneObject.SurvivesSceneLoad);
            Assert.Equal([LocalAnalytics.SignInEvent], analytics.Events);
            Assert.True(first.isPopup && first.isLangaugePopup && first.isCameraPopup);
            // Destroying the survivor clears the static instance, so the next test can create its
            // own.
            Objects.DestroyImmediate(first.SceneObject);
            Assert.Null(DeviceInfo.instance);
        }
        finally
        {
            Platform.Analytics = previous;
        }
    }
}
