using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Tikora.Platform.Desktop.Drawing;
using Tikora.Platform.Desktop.Input;
using Tikora.Platform.Desktop.Text;

namespace Tikora.Platform.Desktop.Window;

/// <summary>
/// What start-up needs besides the window, done on two threads of their own while the main thread opens the window:
/// the scene's construction (then compiling the code its first frame runs, which goes on after the hand-over), and the
/// font lookup and rasterising of the common letters. Handed to the main thread whole at <see cref="Finish"/>.
/// </summary>
internal sealed class StartupWork
{
    private readonly ManualResetEventSlim _sceneReady = new();
    private readonly Thread _fonts;
    private ExceptionDispatchInfo? _failure;
    private FontFaces? _faces;
    private FontSet.Preloaded? _preloaded;

    /// <summary>Starts <paramref name="prepareScene"/> (which returns the scene it made) and the fonts at once.</summary>
    public StartupWork(Func<Scene> prepareScene)
    {
        Start("start-up scene", () =>
        {
            HashSet<Type>? types = null;
            try
            {
                // The scene's own types are read before the hand-over: the main thread changes the scene from then on.
                types = TypesOf(prepareScene());
            }
            catch (Exception e)
            {
                _failure ??= ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                _sceneReady.Set();
            }
            if (types is not null)
            {
                Compile(types);
            }
        });
        _fonts = Start("start-up fonts", () =>
        {
            _faces = FontFaces.Find();
            _preloaded = FontSet.Preload(_faces);
        });
    }

    /// <summary>Waits for the scene and the fonts; rethrows what their making threw. Main thread.</summary>
    public (FontFaces Faces, FontSet.Preloaded Preloaded) Finish()
    {
        _sceneReady.Wait();
        _fonts.Join();
        _failure?.Throw();
        return (_faces!, _preloaded!);
    }

    private Thread Start(string name, Action work)
    {
        var thread = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                _failure ??= ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            Name = name,
            IsBackground = true,
        };
        thread.Start();
        return thread;
    }

    private static HashSet<Type> TypesOf(Scene scene)
    {
        var types = new HashSet<Type>
        {
            typeof(Scene), typeof(FrameLoop), typeof(RaylibFrameWindow), typeof(SceneRenderer), typeof(SpriteDrawer),
            typeof(ShapeMesher), typeof(TextRenderer), typeof(DesktopInput), typeof(FontSet),
        };
        CollectTypes(scene.Roots, types);
        return types;
    }

    // The first frame runs every part's start and update and the whole drawing path once: compiled here, beside the
    // window's opening and the first frame, they do not hold up the first picture. A native build has nothing to
    // compile.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only compiles methods that exist; skipped without a JIT.")]
    private static void Compile(HashSet<Type> types)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled)
        {
            return;
        }
        foreach (Type type in types)
        {
            foreach (MethodInfo method in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl))
                {
                    continue;
                }
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException)
                {
                    // Some methods cannot be compiled ahead (native entry points); they compile when first called.
                }
            }
        }
    }

    private static void CollectTypes(IReadOnlyList<GameObject> objects, HashSet<Type> types)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            IReadOnlyList<Component> components = objects[i].Components;
            for (int c = 0; c < components.Count; c++)
            {
                types.Add(components[c].GetType());
            }
            Transform t = objects[i].Transform;
            for (int k = 0; k < t.ChildCount; k++)
            {
                CollectTypes([t.GetChild(k).GameObject], types);
            }
        }
    }
}
