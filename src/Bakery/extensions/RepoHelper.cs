/*
 * Counts a repository's objects by calling GetAll anew each time, caching nothing.
 */
using Core;

namespace Extensions;

public static class RepoHelper
{
    public static int Count(IObjectRepository repo) => repo.GetAll().Count();
}
