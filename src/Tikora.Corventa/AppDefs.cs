namespace Tikora.Corventa;

/// <summary>
/// The app's store addresses, settings that the environment may replace (<see cref="Configure"/>), the password of
/// the encrypted stored values, and the grading of device scores.
/// </summary>
public static class AppDefs
{
    /// <summary>The environment variable that replaces <see cref="AppStore_Apple_Rate"/>.</summary>
    public const string AppleRateVariable = "TIKORA_APPLE_RATE_URL";

    /// <summary>The environment variable that replaces <see cref="AppStore_Google_Rate"/>.</summary>
    public const string GoogleRateVariable = "TIKORA_GOOGLE_RATE_URL";

    /// <summary>The environment variable that replaces <see cref="AppStore_Apple_DevPage"/>.</summary>
    public const string AppleDevPageVariable = "TIKORA_APPLE_DEVPAGE_URL";

    /// <summary>The environment variable that replaces <see cref="AppStore_Google_DevPage"/>.</summary>
    public const string GoogleDevPageVariable = "TIKORA_GOOGLE_DEVPAGE_URL";

    /// <summary>The environment variable that holds <see cref="EValuePassword"/>.</summary>
    public const string EValuePasswordVariable = "TIKORA_VALUE_PASSWORD";

    /// <summary>The app's rating page on the Apple app store.</summary>
    public static string AppStore_Apple_Rate { get; set; } = "https://apps.apple.com/app/tikora/id0000000000?action=write-review";

    /// <summary>The app's rating page on the Google app store.</summary>
    public static string AppStore_Google_Rate { get; set; } = "https://play.google.com/store/apps/details?id=com.corventa.tikora";

    /// <summary>The maker's developer page on the Apple app store.</summary>
    public static string AppStore_Apple_DevPage { get; set; } = "https://apps.apple.com/developer/corventa/id0000000000";

    /// <summary>The maker's developer page on the Google app store.</summary>
    public static string AppStore_Google_DevPage { get; set; } = "https://play.google.com/store/apps/dev?id=corventa";

    /// <summary>
    /// The password for <see cref="CVUtils.SaveEValue"/> and <see cref="CVUtils.LoadEValue"/>; none is built in, so it
    /// is "" until the environment gives one. Never logged.
    /// </summary>
    public static string EValuePassword { get; set; } = "";

    /// <summary>Takes each setting that <paramref name="environment"/> (a variable's value by its name) gives a non-empty value.</summary>
    public static void Configure(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        AppStore_Apple_Rate = Setting(environment, AppleRateVariable, AppStore_Apple_Rate);
        AppStore_Google_Rate = Setting(environment, GoogleRateVariable, AppStore_Google_Rate);
        AppStore_Apple_DevPage = Setting(environment, AppleDevPageVariable, AppStore_Apple_DevPage);
        AppStore_Google_DevPage = Setting(environment, GoogleDevPageVariable, AppStore_Google_DevPage);
        EValuePassword = Setting(environment, EValuePasswordVariable, EValuePassword);
    }

    /// <summary>The grade of <paramref name="score"/> as the <see cref="eDeviceScore"/> value of its band; 0 or less is the slowest.</summary>
    public static int GetScore(int score) => score switch
    {
        <= 0 => (int)eDeviceScore.F,
        <= 150 => (int)eDeviceScore.App,
        <= 250 => (int)eDeviceScore.Ap,
        <= 500 => (int)eDeviceScore.A,
        <= 1500 => (int)eDeviceScore.B,
        <= 3000 => (int)eDeviceScore.C,
        <= 5000 => (int)eDeviceScore.D,
        <= 7000 => (int)eDeviceScore.E,
        _ => (int)eDeviceScore.F,
    };

    private static string Setting(Func<string, string?> environment, string variable, string current) =>
        environment(variable) is { Length: > 0 } given ? given : current;
}
