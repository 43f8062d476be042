/*
 * Checks which generic methods and value types GenericCodeWarmUp.Find collects when it starts from
 * a given type. User is that starting type: the tests pass it to Find and never call Use
 * themselves. Found turns the resulting methods into short readable names for the asserts to look
 * up.
 */
using System.Reflection;
using Palmstorm.Engine.Host;
using Xunit;

namespace Palmstorm.Engine.Tests.Host;

public sealed class GenericCodeWarmUpTests
{
    private struct Sample
    {
        public int Value;
    }

    private enum Kind
    {
        First,
        Second,
    }

    private abstract class Call
    {
        public abstract int Invoke();
    }

    private sealed class CallOf<T> : Call
    {
        public CallOf(T state) => State = state;

        public T State { get; }

        public override int Invoke() => State?.GetHashCode() ?? 0;
    }

    // Code of "the game": what it reaches is what the warm-up must find.
    private sealed class User
    {
        private readonly List<Sample> samples = [];
        private readonly Dictionary<Kind, string> names = [];
        private readonly List<string> texts = [];

        /// <summary>
        /// Holds one case for each rule: a list and a dictionary over value types declared here, a
        /// list of a class, and a generic class declared here.
        /// </summary>
        public int Use()
        {
            samples.Add(new Sample { Value = 1 });
            names.TryGetValue(Kind.Second, out _);
            texts.Add("shared");
            // Typed as the base class, so the call below names Call.Invoke and
            // CallOf<Sample>.Invoke appears nowhere in this body.
            Call call = new CallOf<Sample>(samples[0]);
            return call.Invoke();
        }
    }

    /// <summary>
    /// Names look like "List`1&lt;Sample&gt;.Add": the declaring type, its type arguments, then the
    /// method. Type arguments of the method itself are left out.
    /// </summary>
    private static List<string> Found(out HashSet<Type> valueTypes)
    {
        // The module set holds the module in which Sample, Kind and CallOf are declared.
        var (methods, types) = GenericCodeWarmUp.Find([typeof(User)], new HashSet<Module> { typeof(User).Module });
        valueTypes = types;
        return [.. methods.Select(m => $"{m.DeclaringType!.Name}<{string.Join(",", m.DeclaringType.GetGenericArguments().Select(a => a.Name))}>.{m.Name}")];
    }

    [Fact]
    public void FindsTheLibrarysGenericCodeOverOurValueTypesAndWhatItCallsButNotSharedCode()
    {
        var found = Found(out var valueTypes);

        Assert.Contains("List`1<Sample>.Add", found);
        // Reached only through Add, a call deep in the library.
        Assert.Contains("List`1<Sample>.AddWithResize", found);
        Assert.Contains("Dictionary`2<Kind,String>.TryGetValue", found);
        Assert.Contains("Dictionary`2<Kind,String>.FindValue", found);
        // A list of a class shares the precompiled code of every such list.
        Assert.DoesNotContain("List`1<String>.Add", found);
        // Other value types may be reported as well, so only those nested in this class are
        // compared.
        Assert.Equal(new HashSet<Type> { typeof(Sample), typeof(Kind) }, valueTypes.Where(t => t.DeclaringType == typeof(GenericCodeWarmUpTests)).ToHashSet());
    }

    [Fact]
    public void TakesTheOverridesOfOurGenericTypesMadeOverAValueType()
    {
        var found = Found(out _);

        // The two dots are right: one joins type and method, the other begins the name ".ctor".
        Assert.Contains("CallOf`1<Sample>..ctor", found);
        // Called only virtually, through the base class.
        Assert.Contains("CallOf`1<Sample>.Invoke", found);
    }
}
