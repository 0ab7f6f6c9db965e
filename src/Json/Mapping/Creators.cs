using System.Linq.Expressions;
using System.Reflection;

namespace Json.Mapping;

/// <summary>Compiles "new T()" once per type, so reading creates instances without reflection.</summary>
internal static class Creators
{
    /// <summary>A factory of <paramref name="concrete"/> seen as <typeparamref name="T"/>, or null when it has no
    /// parameterless constructor (public or not) or cannot be instantiated.</summary>
    public static Func<T>? Parameterless<T>(Type concrete)
    {
        if (concrete.IsAbstract || concrete.IsInterface) return null;
        Expression creation;
        if (concrete.IsValueType)
        {
            creation = Expression.New(concrete);
        }
        else
        {
            var constructor = concrete.GetConstructor(
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (constructor is null) return null;
            creation = Expression.New(constructor);
        }
        return Expression.Lambda<Func<T>>(Expression.Convert(creation, typeof(T))).Compile();
    }
}
