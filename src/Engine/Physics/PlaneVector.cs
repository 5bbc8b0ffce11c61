/*
 * Supplies the double-precision arithmetic behind the overlap tests, which project points on edge
 * normals with Dot, tell sides and areas with Cross, and spot zero-length edges by comparing a
 * normal with default.
 */
using System;

namespace Brassholm.Engine;

/// <summary>A double-precision vector in the physics plane.</summary>
internal readonly record struct PlaneVector(double X, double Y)
{
    public static PlaneVector Zero => default;

    public static PlaneVector operator +(PlaneVector a, PlaneVector b) => new(a.X + b.X, a.Y + b.Y);

    public static PlaneVector operator -(PlaneVector a, PlaneVector b) => new(a.X - b.X, a.Y - b.Y);

    public static PlaneVector operator -(PlaneVector a) => new(-a.X, -a.Y);

    public static PlaneVector operator *(PlaneVector a, double s) => new(a.X * s, a.Y * s);

    /// <summary>
    /// Dividing by zero throws nothing: it yields infinities or NaN, which IsFinite reports.
    /// </summary>
    public static PlaneVector operator /(PlaneVector a, double s) => new(a.X / s, a.Y / s);

    public double Length => Math.Sqrt((X * X) + (Y * Y));

    public double LengthSquared => (X * X) + (Y * Y);

    public bool IsFinite => double.IsFinite(X) && double.IsFinite(Y);

    public static double Dot(PlaneVector a, PlaneVector b) => (a.X * b.X) + (a.Y * b.Y);

    /// <summary>
    /// Positive when b lies counter-clockwise of a: (1, 0) with (0, 1) gives 1, swapped −1, and
    /// parallel vectors 0.
    /// </summary>
    public static double Cross(PlaneVector a, PlaneVector b) => (a.X * b.Y) - (a.Y * b.X);

    /// <summary>Rotates by the angle given as cosine and sine.</summary>
    public PlaneVector Rotate(double cos, double sin) => new((X * cos) - (Y * sin), (X * sin) + (Y * cos));
}
