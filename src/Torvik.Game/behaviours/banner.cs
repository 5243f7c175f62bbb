using Torvik.Platform;
using Torvik.Platform.Services;

namespace Torvik.Game.Behaviours;

/// <summary>Starts the banner-ad service and asks for one banner along the top of the screen.</summary>
public class banner : Behaviour
{
    protected override void Start()
    {
        BannerAds.Of(world).Initialize();
        BannerAds.Of(world).AddBanner(BannerType.Automatic, BannerPosition.Top);
    }

    protected override void Update()
    {
    }
}
