// Four folders for the graph's own test, each use made a different way: a field, a constructor call in a method
// body, a base type and a local variable.
namespace Counterweight.Game.Tests.Layout.Fixture.A
{
    public class UsesB { public B.UsesC? Next; }
}

namespace Counterweight.Game.Tests.Layout.Fixture.B
{
    public class UsesC { public object Make() => new C.UsesA(); }
}

namespace Counterweight.Game.Tests.Layout.Fixture.C
{
    public class UsesA : A.UsesB;
}

namespace Counterweight.Game.Tests.Layout.Fixture.D
{
    public static class UsesA
    {
        public static int Count(object o)
        {
            var a = o as A.UsesB;
            return a == null ? 0 : 1;
        }
    }
}
