using BenchmarkDotNet.Attributes;
using Tikora.Corventa;
using Tikora.Platform.Services;

namespace Tikora.Benchmarks;

/// <summary>The encrypted stored values at the fixed 1000 rounds, which run on the main thread: is one a frame's work?</summary>
[MemoryDiagnoser]
public class EncryptedValueBenchmark
{
    private const string Password = "a password from the settings";
    private const string Value = "{\"coins\":1250,\"lessons\":[1,2,3]}";
    private string _folder = "";
    private PreferenceStore _prefs = null!;
    private string _encrypted = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("tikora-bench-").FullName;
        _prefs = new PreferenceStore(Path.Combine(_folder, "prefs.json"));
        CVUtils.SaveEValue(_prefs, "coins", Value, Password);
        _encrypted = CVUtils.DES_Encrypt(Value, Password, 1000);
    }

    [Benchmark]
    public string Encrypt() => CVUtils.DES_Encrypt(Value, Password, 1000);

    [Benchmark]
    public string Decrypt() => CVUtils.DES_Decrypt(_encrypted, Password, 1000);

    [Benchmark]
    public string LoadEValue() => CVUtils.LoadEValue(_prefs, "coins", Password);

    /// <summary>Includes the store's write to disk, which it makes at once.</summary>
    [Benchmark]
    public void SaveEValue() => CVUtils.SaveEValue(_prefs, "coins", Value, Password);

    [GlobalCleanup]
    public void Cleanup()
    {
        _prefs.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
