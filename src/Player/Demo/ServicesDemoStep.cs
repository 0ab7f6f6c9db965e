namespace Player.Demo;

/// <summary>The service calls the services demo offers, each on a button and a debug key.</summary>
public enum ServicesDemoStep
{
    LogIn,
    Buy,
    WatchAd,
    TrackEvent,
    CrashReport,
    IdentityCheck,
    CustomerService,
}
