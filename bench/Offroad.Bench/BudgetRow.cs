using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Offroad.Bench;

/// <summary>One line of the report: a budget, its limit, what was measured and whether it holds.</summary>
public sealed record BudgetRow(string Budget, string Limit, string Unit, double Median, double P95, double Ratio, string Verdict, string Covers);
