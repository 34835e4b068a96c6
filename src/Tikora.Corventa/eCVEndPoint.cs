namespace Tikora.Corventa;

/// <summary>The maker's account, start-up, promotion and coin endpoints; <see cref="CVNetUtils.GetURL"/> gives each one's address.</summary>
public enum eCVEndPoint
{
    ACCOUNT_Login = 0,
    ACCOUNT_Logout = 1,
    ACCOUNT_VerifyCode = 2,
    ACCOUNT_Delete = 3,
    APP_Boot = 4,
    APP_MenuPromo = 5,
    COIN_Collect = 6,
    COIN_UserData = 7,
    COIN_BuyItem = 8,
    COIN_DeleteAccount = 9,
    COIN_CollectLoginDay = 10,
    COIN_Lesson = 11,
    COIN_WatchAd = 12,
}
