namespace Tikora.Corventa;

/// <summary>The speed grade of a device score, fastest first; each value is the highest score of its band.</summary>
public enum eDeviceScore
{
    App = 150,
    Ap = 250,
    A = 500,
    B = 1500,
    C = 3000,
    D = 5000,
    E = 7000,
    F = 9000,
}
