using Skylark.Engine.Core;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Shell;

public class NativeBridgeTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it; the list fills as links are opened.
    /// </summary>
    private static TestHost Host(List<string> opened)
    {
        var t = new TestHost();
        t.Runtime.BuildSettings.Set(StoreLinks.SettingStoreWebAddress, "https://store.example/");
        StoreLinks.Opener = opened.Add;
        return t;
    }

    /// <summary>
    /// A null second value means the link is refused. A market details link is moved onto the
    /// store's web address with its query kept, while ordinary web links pass unchanged. The
    /// refused ones include other schemes, an empty id, a bad percent escape and characters such as
    /// spaces, semicolons or a fragment mark.
    /// </summary>
    [Theory]
    [InlineData("market://details?id=com.Vantor.Skylark", "https://store.example/store/apps/details?id=com.Vantor.Skylark")]
    [InlineData("https://store.example/store/apps/developer?id=Vantor+Games", "https://store.example/store/apps/developer?id=Vantor+Games")]
    [InlineData("http://example.org/a?b=c", "http://example.org/a?b=c")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("market://details?id=com.x.a&referrer=utm_source%3Dxbn", "https://store.example/store/apps/details?id=com.x.a&referrer=utm_source%3Dxbn")]
    [InlineData("market://details?id=com.x.a&referrer=x&hl=de", "https://store.example/store/apps/details?id=com.x.a&referrer=x&hl=de")]
    [InlineData("market://details?id=x;rm -rf ~", null)]
    [InlineData("market://details?id=com.x.a&referrer=x y", null)]
    [InlineData("market://details?id=com.x.a&referrer=a#frag", null)]
    [InlineData("market://details?id=com.x.a&/../../evil", null)]
    [InlineData("market://details?id=com.x.a&x=%zz", null)]
    [InlineData("market://details?id=&referrer=x", null)]
    [InlineData("market://search?q=planes", null)]
    [InlineData("https://example.org/a b", null)]
    [InlineData("--help", null)]
    [InlineData("", null)]
    public void OnlyWebAndStoreLinksOpenAsOneWebAddress(string link, string? opens)
    {
        var opened = new List<string>();
        using var t = Host(opened);
        Assert.Equal(opens != null, StoreLinks.OpenLink(link));
        // Comparing the whole list also catches a link opened twice, or one opened although
        // OpenLink returned false.
        Assert.Equal(opens == null ? [] : [opens], opened);
    }

    [Fact]
    public void StoreLinksOfThisGameAndTheMaker()
    {
        var opened = new List<string>();
        using var t = Host(opened);
        Assert.Equal("market://details?id=com.Vantor.Skylark", StoreLinks.GetRateUrl());
        Assert.Equal("https://store.example/store/apps/developer?id=Vantor+Games", StoreLinks.MoreGamesUrl);
        StoreLinks.RateMe();
        Assert.Equal(["https://store.example/store/apps/details?id=com.Vantor.Skylark"], opened);
    }

    /// <summary>
    /// The second toast starts at frame 60. By frame 150 the first one's two seconds would be over,
    /// so seeing the text proves the time restarted; at frame 190 the second has had 130 frames,
    /// past its 120.
    /// </summary>
    [Fact]
    public void AToastShowsOnScreenForTwoSeconds()
    {
        using var t = new TestHost();
        NativeBridge.DoToast("Don't forget to rate this game if you enjoy it!");
        t.Step(60); // one second of headless frames
        Assert.Equal("Don't forget to rate this game if you enjoy it!", ToastView.Current!.Label!.Text);
        NativeBridge.DoToast("second");
        t.Step(90);
        Assert.Equal("second", ToastView.Current!.Label!.Text); // the new toast gave its own two seconds
        t.Step(40);
        Assert.Null(ToastView.Current);
    }

    /// <summary>
    /// OnDateSet takes months from zero, so 1 means February. 29 February exists in 2024 but not in
    /// 2023, and the impossible date leaves the earlier choice in place.
    /// </summary>
    [Fact]
    public void TheDatePickerStoresTheChosenDateWithMonthsFromOne()
    {
        using var t = new TestHost();
        new NativeBridge.DateSetListener().OnDateSet(2024, 1, 29);
        Assert.Equal(new DateTime(2024, 2, 29), NativeBridge.SelectedDate);
        new NativeBridge.DateSetListener().OnDateSet(2023, 1, 29); // no such day: ignored
        Assert.Equal(new DateTime(2024, 2, 29), NativeBridge.SelectedDate);

        var dialog = NativeBridge.GetDate();
        t.Step();
        Assert.Equal(new DateTime(2024, 2, 29), dialog.Date);
        // From 29 February 2024, one day forward gives 1 March 2024 and one year back gives 1
        // March 2023. SelectedDate is checked after Confirm and a further frame.
        dialog.Change(0, 1);
        dialog.Change(2, -1);
        dialog.Confirm();
        t.Step();
        Assert.Equal(new DateTime(2023, 3, 1), NativeBridge.SelectedDate);
    }

    /// <summary>
    /// No component is added beforehand, so the static calls must bring the instance into being
    /// themselves. A second one added by hand is destroyed by the next frame.
    /// </summary>
    [Fact]
    public void DeviceInfoIsMadeOnceAndAnswersFromTheScreen()
    {
        using var t = new TestHost();
        Assert.Equal(0, DeviceInfo.GetDensity()); // headless: the screen reports no density
        Assert.Equal("", DeviceInfo.GetPackageList("com."));
        Assert.True(DeviceInfo.ScriptReady);
        var second = new GameObject("another").AddComponent<DeviceInfo>();
        t.Step();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Equal("", NativeBridge.GetPackages());
    }
}
