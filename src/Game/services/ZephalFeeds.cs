using System.Text.Json.Serialization;

namespace BoltBarrage.Game;

// The two files of the cross-promotion feed, read with their members' names as they are
// (case-sensitive); members beyond these are ignored.
public sealed class ZephalInterstialBanners
{
    public List<ZephalInterstialBannerInfo?>? Banners { get; set; }
}

public sealed class ZephalInterstialBannerInfo
{
    public string? Key { get; set; }

    public string? ButtonURL { get; set; }

    public string? PortraitBannerURL { get; set; }

    public string? LandScapeBannerURL { get; set; }

    public string? URL { get; set; }
}

public sealed class ZephalNativeBanners
{
    public List<ZephalNativeBannerInfo?>? NativeZephalBanners { get; set; }
}

public sealed class ZephalNativeBannerInfo
{
    public string? Key { get; set; }

    public string? Description { get; set; }

    public string? Title { get; set; }

    public string? ButtonText { get; set; }

    public string? Url { get; set; }

    public string? UrlOfPortrait { get; set; }

    public string? UrlOfLandscape { get; set; }

    public string? UrlOfIcon { get; set; }
}

[JsonSourceGenerationOptions(PropertyNameCaseInsensitive = false, MaxDepth = 16)]
[JsonSerializable(typeof(ZephalInterstialBanners))]
[JsonSerializable(typeof(ZephalNativeBanners))]
internal sealed partial class ZephalJsonContext : JsonSerializerContext
{
}

/// <summary>One interstitial ready to show: its downloaded banner and button pictures and its link.</summary>
public sealed class InterstialBannerInfo
{
    public InterstialBannerInfo(BoltBarrage.Engine.UI.UiPicture? banner, BoltBarrage.Engine.UI.UiPicture? button, string uRL)
    {
        Banner = banner;
        Button = button;
        URL = uRL ?? string.Empty;
    }

    public BoltBarrage.Engine.UI.UiPicture? Banner { get; }

    public BoltBarrage.Engine.UI.UiPicture? Button { get; }

    public string URL { get; }

    /// <summary>Opens the link and leaves the list, so each banner is offered once per download.</summary>
    public void OnClick()
    {
        ZephalAdsControler.OpenLink(URL);
        ZephalAdsControler.Instance.RemoveInterstialBanner(this);
    }
}
