namespace Tikora.Corventa;

/// <summary>
/// The app's store addresses as built in (the app's own links may replace them), the password of the encrypted
/// stored values, which the environment gives (<see cref="Configure"/>), and the grading of device scores.
/// </summary>
public static class AppDefs
{
    /// <summary>The environment variable that holds <see cref="EValuePassword"/>.</summary>
    public const string EValuePasswordVariable = "TIKORA_VALUE_PASSWORD";

    /// <summary>The app's rating page on the Apple app store.</summary>
    public const string AppStore_Apple_Rate = "https://apps.apple.com/app/tikora/id0000000000?action=write-review";

    /// <summary>The app's listing, where it is rated, on the Google app store.</summary>
    public const string AppStore_Google_Rate = "https://play.google.com/store/apps/details?id=com.corventa.tikora";

    /// <summary>The maker's developer page on the Apple app store.</summary>
    public const string AppStore_Apple_DevPage = "https://apps.apple.com/developer/corventa/id0000000000";

    /// <summary>The page of the Google app store that lists the maker's apps.</summary>
    public const string AppStore_Google_DevPage = "https://play.google.com/store/apps/developer?id=Corventa";

    /// <summary>
    /// The password for <see cref="CVUtils.SaveEValue"/> and <see cref="CVUtils.LoadEValue"/>; none is built in, so it
    /// is "" until the environment gives one. Never logged.
    /// </summary>
    public static string EValuePassword { get; set; } = "";

    /// <summary>Takes the password when <paramref name="environment"/> (a variable's value by its name) gives a non-empty one.</summary>
    public static void Configure(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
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
