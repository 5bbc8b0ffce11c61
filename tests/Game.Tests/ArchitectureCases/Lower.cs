/*
 * Each class but Clean names a type of the Upper namespace in a way of its own, such as a field, a
 * base type, a closure body or a catch clause. A reader of type references can thus be tried on
 * one kind of reference at a time.
 */
using System;
using System.Collections.Generic;

namespace Brassholm.Game.Tests.ArchitectureCases.Lower;

/// <summary>Names nothing above it.</summary>
public sealed class Clean
{
    public int value;
}

public sealed class ByField
{
    public Upper.Widget? widget;
}

public sealed class ByBase : Upper.Shape;

public sealed class ByInterface : Upper.IShape;

public sealed class ByGenericArgument
{
    public List<Upper.Widget> widgets = [];
}

public static class BySignature
{
    public static Upper.Widget? Nothing() => null;
}

[Upper.Mark]
public sealed class ByAttribute;

public static class ByBody
{
    public static int Count() => Upper.Tool.Count;
}

public static class ByClosure
{
    /// <summary>
    /// The signature says only object, so Upper.Widget is named in the lambda's body alone, which
    /// the compiler moves into a nested class.
    /// </summary>
    public static Func<object> Maker() => static () => new Upper.Widget();
}

public static class ByConstraint
{
    public static bool Is<T>(T shape)
        where T : Upper.IShape
        => shape is not null;
}

public static class ByTypeOf
{
    public static Type Kind() => typeof(Upper.Widget);
}

public static class ByCatch
{
    public static bool Runs(Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Upper.FailureException)
        {
            return false;
        }
    }
}
